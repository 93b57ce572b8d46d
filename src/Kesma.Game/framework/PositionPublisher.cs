using System.Numerics;
using Kesma.Platform.Rendering;

namespace Kesma.Game.Framework;

/// <summary>
/// Where the one object of its kind is, published once per frame after the updates: the raw position, a point
/// one unit higher that things flying at it aim for, and a global shader vector. The character and the ship
/// publish alike; each names its own shader vector.
/// </summary>
public abstract class PositionPublisher<T> : MonoSingleton<T> where T : PositionPublisher<T>
{
    public Vector3 lastRawPos;
    public Vector3 lastPos;

    /// <summary>The global shader vector this position is written to.</summary>
    protected abstract int positionID { get; }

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
        Shader.SetGlobalVector(positionID, new Vector4(p, 0f));
    }

    public Vector3 GetPosition() => lastPos;

    public Vector3 GetRawPosition() => lastRawPos;

    /// <summary>From <paramref name="from"/> to the object, flattened when asked; not normalised, so its length is the distance.</summary>
    public Vector3 GetDirection(Vector3 from, bool project, bool useRaw)
    {
        var d = (useRaw ? lastRawPos : lastPos) - from;
        if (project) d.Y = 0f;
        return d;
    }
}
