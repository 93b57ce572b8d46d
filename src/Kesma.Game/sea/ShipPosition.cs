using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Rendering;

namespace Kesma.Game.Sea;

/// <summary>
/// Where the player's ship is, published once per frame for enemy ships and for the world's shaders. It runs
/// after the frame's updates, so while the ship is out its position is the one the shaders see.
/// </summary>
public sealed class ShipPosition : MonoSingleton<ShipPosition>
{
    public static readonly int shipPositionID = Shader.PropertyToID("_k_PlayerPosition");

    public Vector3 lastRawPos;
    public Vector3 lastPos;

    protected override void OnCreate()
    {
        base.OnCreate();
        lastPos = transform.position;
    }

    protected override void OnAfterUpdate()
    {
        var p = transform.position;
        lastRawPos = p;
        lastPos = p + Vector3.UnitY;
        Shader.SetGlobalVector(shipPositionID, new Vector4(p, 0f));
    }

    public Vector3 GetPosition() => lastPos;

    public Vector3 GetRawPosition() => lastRawPos;

    /// <summary>From <paramref name="from"/> to the ship, flattened when asked; not normalised, so its length is the distance.</summary>
    public Vector3 GetDirection(Vector3 from, bool project, bool useRaw)
    {
        var d = (useRaw ? lastRawPos : lastPos) - from;
        if (project) d.Y = 0f;
        return d;
    }
}
