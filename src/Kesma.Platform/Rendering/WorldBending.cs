using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Curves the world away from a pivot (the player, the ship) like a small planet: every point drops by
/// <see cref="bendAmount"/> times the square of its ground distance from the pivot. The shader does the same
/// sum on the GPU from the globals published here; <see cref="BentPosition"/> answers where a point is drawn,
/// for things placed on screen over the world (labels, arrows).
/// </summary>
[ExecutionOrder(100_001)]
public sealed class WorldBending : Component
{
    public const string pivotGlobal = "_kesma_bendPivot";
    public static readonly int pivotGlobalId = Shader.PropertyToID(pivotGlobal);

    [Designer] public Transform? pivot;

    /// <summary>Units of drop per square unit of distance; 0 leaves the world flat.</summary>
    [Designer] public float bendAmount = 0.002f;

    public Vector3 pivotPosition => pivot?.position ?? transform.position;

    protected override void OnCreate() => Publish();
    protected override void OnAfterUpdate() => Publish();
    protected override void OnDisabled() => Shader.SetGlobalVector(pivotGlobalId, Vector4.Zero);

    /// <summary>Writes the pivot (xyz) and the amount (w) for the shaders.</summary>
    public void Publish()
    {
        var p = pivotPosition;
        Shader.SetGlobalVector(pivotGlobalId, new Vector4(p, bendAmount));
    }

    public Vector3 BentPosition(Vector3 world) => Bend(world, pivotPosition, bendAmount);

    public static Vector3 Bend(Vector3 world, Vector3 pivot, float amount)
    {
        var dx = world.X - pivot.X;
        var dz = world.Z - pivot.Z;
        return new Vector3(world.X, world.Y - amount * (dx * dx + dz * dz), world.Z);
    }

    /// <summary>Where a point is drawn under the bending the shaders use now (flat when nothing bends).</summary>
    public static Vector3 BendWithGlobals(Vector3 world)
    {
        var g = Shader.GetGlobalVector(pivotGlobalId);
        return g.W == 0f ? world : Bend(world, new Vector3(g.X, g.Y, g.Z), g.W);
    }
}
