using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using T = Kesma.Content.Islands.StageOneTerrain;

namespace Kesma.Content.Islands;

/// <summary>
/// The first stage's island in its sea: ground, water, and the decorations, merged into four meshes (ground,
/// sea, trees, rocks) so the whole island costs four draw calls. Sand paths lead from the start to the first
/// building site and to the plateau's ramp.
/// </summary>
public static class StageOneIsland
{
    public static readonly Vector2 spawn = new(3f, -7f);
    public static readonly Vector2 firstSite = new(5.5f, 3f);

    /// <summary>Polylines of sand across the grass; kept clear of decorations.</summary>
    static readonly Vector2[][] paths =
    [
        [spawn, new(4.6f, -2f), firstSite],
        [spawn, new(1.2f, -4.2f), T.RampFoot],
    ];

    const float pathHalfWidth = 0.85f;

    public static IslandLayout Build(SceneBuilder scene)
    {
        var root = scene.Object("island");
        var mesher = new TerrainMesher();
        var ground = mesher.Build("island ground", T.Height, GroundColour);
        scene.Object("island ground", parent: root).AddComponent<MeshRenderer>().Use(ground, ToonShader.Create(Color.white));
        scene.Object("sea", parent: root).AddComponent<MeshRenderer>().Use(SeaMesh.Build(T.Coast), ToonShader.Create(Color.white));

        var decorations = PlaceDecorations(mesher.surface);
        PropShadows.Add(scene, root, decorations);
        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        scene.Object("island trees", parent: root).AddComponent<MeshRenderer>()
            .Use(MergeDecorations(decorations, static p => p.kind != IslandProp.rock, "island trees"), outlined);
        scene.Object("island rocks", parent: root).AddComponent<MeshRenderer>()
            .Use(MergeDecorations(decorations, static p => p.kind == IslandProp.rock, "island rocks"), outlined);

        var points = new Dictionary<string, Vector3>
        {
            ["first-site"] = OnGround(mesher.surface, firstSite),
            ["ramp-foot"] = OnGround(mesher.surface, T.RampFoot),
            ["plateau"] = OnGround(mesher.surface, T.plateauCentre + new Vector2(0.8f, -0.8f)),
            ["dock"] = OnGround(mesher.surface, CoastPoint(90f, 1.4f)),
            ["south-beach"] = OnGround(mesher.surface, CoastPoint(180f, 1.6f)),
        };
        return new IslandLayout(mesher.walkable, OnGround(mesher.surface, spawn), points, decorations, T.radius);
    }

    /// <summary>A point <paramref name="inland"/> units in from the coast, in the compass direction given in degrees (0 = +z, 90 = +x).</summary>
    static Vector2 CoastPoint(float degrees, float inland)
    {
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        return dir * (T.Coast(dir.X, dir.Y) - inland);
    }

    static Vector3 OnGround(TerrainSurface surface, Vector2 p) =>
        new(p.X, surface.HeightAt(p.X, p.Y) ?? T.Height(p.X, p.Y), p.Y);

    static Color GroundColour(Vector3 centre, Vector3 normal)
    {
        float x = centre.X, z = centre.Z;
        if (normal.Y < 0.8f) return ((int)MathF.Floor(x * 1.7f + z * 2.3f) & 1) == 0 ? Palette.stone : Palette.stoneDark;
        if (centre.Y < 0.14f) return Palette.wetSand;
        if (T.Inland(x, z) < T.beachWidth) return Palette.sand;
        if (T.OnRamp(x, z) || OnPath(new Vector2(x, z))) return Palette.sand;
        return T.PlateauRise(x, z) > 0.6f ? Palette.grassDark : Palette.grassLight;
    }

    public static bool OnPath(Vector2 p)
    {
        foreach (var line in paths)
            for (int i = 0; i + 1 < line.Length; i++)
                if (DistanceToSegment(p, line[i], line[i + 1]) < pathHalfWidth) return true;
        return false;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Palms on the beach ring (clear of the dock), round trees on the grass and the plateau, rocks at the foot
    /// of the cliff. Each stands a little into the ground so no slope shows a gap under it.
    /// </summary>
    static List<IslandProp> PlaceDecorations(TerrainSurface surface)
    {
        var result = new List<IslandProp>();
        int treeCount = 0, rockCount = 0;
        void Add(string kind, Vector2 at, float yaw)
        {
            // Sizes vary a little, trees and rocks each in their own run.
            int n = kind == IslandProp.rock ? ++rockCount : ++treeCount;
            float scale = 0.9f + 0.2f * ((n * 37) % 10) / 10f;
            result.Add(new IslandProp(kind, OnGround(surface, at) - new Vector3(0, 0.08f, 0), yaw, scale));
        }
        float[] palmBearings = [20f, 150f, 205f, 245f, 325f];
        for (int i = 0; i < palmBearings.Length; i++)
            // Palms lean out over the water, as palms do.
            Add(IslandProp.palm, CoastPoint(palmBearings[i], 2.2f), palmBearings[i] - 90f);
        Vector2[] trees = [new(8f, 8f), new(-2f, 11f), new(-10f, -3f), new(10.5f, -3.5f), new(-6f, 6f), new(-3.2f, 7.6f)];
        for (int i = 0; i < trees.Length; i++) Add(IslandProp.roundTree, trees[i], i * 67f);
        Vector2[] rocks = [new(1.5f, 5.5f), new(-9f, 0.5f), new(7.5f, -6.5f), new(-6.6f, 2.7f)];
        for (int i = 0; i < rocks.Length; i++) Add(IslandProp.rock, rocks[i], i * 83f);
        return result;
    }

    static Mesh MergeDecorations(List<IslandProp> props, Func<IslandProp, bool> take, string name)
    {
        var b = new MeshBuilder();
        int n = 0;
        foreach (var p in props)
        {
            if (!take(p)) continue;
            n++;
            var mesh = p.kind switch
            {
                IslandProp.palm => LowPolyMeshes.PalmTree(4 + n),
                IslandProp.rock => LowPolyMeshes.Rock(2 + n),
                _ => LowPolyMeshes.RoundTree(1 + n),
            };
            b.transform = Matrix4x4.CreateScale(p.scale) * Matrix4x4.CreateRotationY(p.yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.position);
            b.Merge(mesh);
        }
        return b.Build(name);
    }
}
