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

    const int variants = 4;

    public static Mesh Merge(IEnumerable<IslandProp> props, Func<IslandProp, bool> take, string name)
    {
        var b = new MeshBuilder();
        // A few variants of each kind, turned and scaled differently, are enough to keep neighbours apart.
        var models = new Dictionary<(string, int), Mesh>();
        int n = 0;
        foreach (var p in props)
        {
            if (!take(p)) continue;
            var key = (p.kind, ++n % variants);
            if (!models.TryGetValue(key, out var model)) models[key] = model = Model(p.kind, key.Item2 + 1);
            b.transform = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateRotationY(p.yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.position);
            b.Merge(model);
        }
        return b.Build(name);
    }
}
