using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Tests.Scenes;

/// <summary>
/// A built stage as text, to compare two builds line by line: every object in hierarchy order (name, live,
/// position, components), every mesh a renderer shows (vertex and triangle counts, bounds, a hash of all its
/// arrays), every picture an image shows (a hash of its pixels), and each navigation surface (its polygons'
/// corners and areas, hashed, with their count).
/// </summary>
static class StagePicture
{
    public static string Take()
    {
        var text = new StringBuilder(Objects(details: true));
        for (int agentType = 0; agentType < 8; agentType++)
            if (NavigationSystem.current?.GetMesh(agentType) is { } nav) text.Append(Describe(agentType, nav)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Every object in hierarchy order: its name, whether it is live, where it stands, and what it carries
    /// (with <paramref name="details"/>, also the meshes and pictures its renderers and images show).
    /// </summary>
    public static string Objects(bool details)
    {
        var text = new StringBuilder();
        var scene = SceneManager.activeScene;
        var components = new List<Component>();
        void Add(SceneObject o, int depth)
        {
            var p = o.transform.position;
            text.Append(' ', depth).Append(o.name).Append(o.activeInHierarchy ? " on " : " off ")
                .Append(string.Create(CultureInfo.InvariantCulture, $"({p.X:F4}, {p.Y:F4}, {p.Z:F4})"));
            components.Clear();
            o.GetComponents(components);
            foreach (var c in components)
            {
                text.Append(' ').Append(c.GetType().Name).Append(c is Behaviour { enabled: false } ? "-" : "");
                if (!details) continue;
                if (c is MeshRenderer { mesh: { } mesh }) text.Append(" [").Append(Describe(mesh)).Append(']');
                if (c is Image { texture: { } texture }) text.Append(" [").Append(Describe(texture)).Append(']');
            }
            text.Append('\n');
            for (int i = 0; i < o.transform.childCount; i++) Add(o.transform.GetChild(i).sceneObject, depth + 1);
        }
        for (int i = 0; i < scene.rootCount; i++) Add(scene.GetRoot(i), 0);
        return text.ToString();
    }

    static string Describe(Mesh m)
    {
        var hash = Hash(m.positions, Hash(m.normals, Hash(m.outlineNormals, Hash(m.colors, Hash(m.uvs, Hash(m.indices, Seed))))));
        var b = m.bounds;
        return string.Create(CultureInfo.InvariantCulture,
            $"{m.name} {m.positions.Length}v {m.indices.Length / 3}t {b.min.X:F4},{b.min.Y:F4},{b.min.Z:F4}..{b.max.X:F4},{b.max.Y:F4},{b.max.Z:F4} {hash:x16}");
    }

    static string Describe(Texture t) => $"{t.name} {t.width}x{t.height} {(t.pixels is { } px ? Hash<byte>(px, Seed) : 0):x16}";

    static string Describe(int agentType, NavMesh nav)
    {
        var hash = Seed;
        for (int p = 0; p < nav.polygonCount; p++)
        {
            hash = Hash(nav.GetPolygonVertices(p), hash);
            hash = (hash ^ (ulong)nav.GetPolygonArea(p)) * Prime;
        }
        return $"navigation {agentType}: {nav.polygonCount} polygons of {nav.triangleCount} triangles {hash:x16}";
    }

    const ulong Seed = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    static ulong Hash<T>(ReadOnlySpan<T> values, ulong hash) where T : unmanaged
    {
        foreach (var b in MemoryMarshal.AsBytes(values)) hash = (hash ^ b) * Prime;
        return hash;
    }
}
