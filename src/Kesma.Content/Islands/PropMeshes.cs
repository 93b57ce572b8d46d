using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>Draws many island props as one mesh: each kind's model, turned, scaled and moved to its foot.</summary>
public static class PropMeshes
{
    /// <summary>The model of one kind of prop; <paramref name="n"/> varies its seed so no two look quite alike.</summary>
    public static Mesh Model(string kind, int n) => kind switch
    {
        IslandProp.palm => LowPolyMeshes.PalmTree(4 + n),
        IslandProp.rock => LowPolyMeshes.Rock(2 + n),
        IslandProp.tallTree => IslandMeshes.TallTree(3 + n),
        IslandProp.oreRock => IslandMeshes.OreRock(5 + n),
        IslandProp.spikeStone => IslandMeshes.SpikeStone(7 + n),
        IslandProp.flagPost => IslandMeshes.FlagPost(8 + n),
        IslandProp.tent => IslandMeshes.Tent(9 + n),
        _ => LowPolyMeshes.RoundTree(1 + n),
    };

    public static Mesh Merge(IEnumerable<IslandProp> props, Func<IslandProp, bool> take, string name)
    {
        var b = new MeshBuilder();
        int n = 0;
        foreach (var p in props)
        {
            if (!take(p)) continue;
            n++;
            b.transform = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateRotationY(p.yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.position);
            b.Merge(Model(p.kind, n));
        }
        return b.Build(name);
    }
}
