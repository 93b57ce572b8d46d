using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Rendering;

namespace Kesma.Game.Player;

/// <summary>
/// Where the player is, published once per frame: the raw position, a point one unit higher that flying
/// pickups and guidance aim at, and a global shader vector for the art.
/// </summary>
public sealed class PlayerPosition : MonoSingleton<PlayerPosition>
{
    public static readonly int playerPositionID = Shader.PropertyToID("_PlayerPosition");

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
        Shader.SetGlobalVector(playerPositionID, new Vector4(p, 0f));
    }

    public Vector3 GetPosition() => lastPos;

    public Vector3 GetRawPosition() => lastRawPos;

    /// <summary>From <paramref name="from"/> to the player, flattened when asked; not normalised, so its length is the distance.</summary>
    public Vector3 GetDirection(Vector3 from, bool project, bool useRaw)
    {
        var d = (useRaw ? lastRawPos : lastPos) - from;
        if (project) d.Y = 0f;
        return d;
    }
}
