using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Mesh = Kesma.Platform.Rendering.Mesh;
using Texture = Kesma.Platform.Rendering.Texture;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// Merges opaque static renderers into big world-space meshes, their tint baked into the vertex colours,
/// one mesh per texture and outline look (split at the 16-bit vertex limit). A software rasteriser pays
/// for every instance of an instanced draw; one merged mesh costs only its vertices. Renderers are merged
/// only with others in the same square region of the world, so things far apart (one island and another)
/// land in different meshes and each is dropped by culling while it is out of view.
/// </summary>
sealed class StaticMerge
{
    public sealed class Chunk
    {
        public Mesh mesh = null!;
        public Texture texture = null!;
        public InstanceData instance;
        public bool outlined;
        public Bounds bounds;
    }

    /// <summary>Mask and pulse vary per frame by nature; a renderer wearing them stays instanced.</summary>
    public static bool CanMerge(MeshRenderer r, in ToonValues v) =>
        r.isStatic && r.mesh != null && !r.sharedMaterial!.isTransparent && v.alphaOverride.W <= 0f && (v.pulse <= 0f || v.pulseColor.W <= 0f);

    sealed class Group
    {
        public readonly List<Vector3> positions = new(), normals = new(), hull = new();
        public readonly List<Color> colors = new();
        public readonly List<Vector2> uvs = new();
        public readonly List<ushort> indices = new();
        public Texture texture = null!;
        public InstanceData instance;
        public bool outlined;
    }

    /// <summary>
    /// The side of a merge region, in world units; regions are centred on the origin's, so a scene laid out
    /// round the origin keeps its middle in one mesh.
    /// </summary>
    public const float regionSize = 96f;

    /// <summary>The region a world point falls in.</summary>
    public static (int x, int z) RegionOf(Vector3 point) =>
        ((int)MathF.Floor(point.X / regionSize + 0.5f), (int)MathF.Floor(point.Z / regionSize + 0.5f));

    public static List<Chunk> Build(List<MeshRenderer> renderers)
    {
        var chunks = new List<Chunk>();
        var open = new Dictionary<(Texture, bool, Vector4, float, (int, int)), Group>();
        foreach (var r in renderers)
        {
            var v = r.values;
            var mesh = r.mesh!;
            var region = RegionOf(mesh.bounds.Transformed(r.transform.localToWorldMatrix).center);
            var key = (v.texture, v.hasOutline, v.hasOutline ? v.outlineColor * new Vector4(1, 1, 1, v.outlineAlpha) : Vector4.Zero, v.hasOutline ? v.outlineThickness : 0f, region);
            if (!open.TryGetValue(key, out var g) || g.positions.Count + mesh.vertexCount > Mesh.maxVertices)
            {
                if (g != null) chunks.Add(Close(g));
                var proto = InstanceData.From(Matrix4x4.Identity, v);
                g = new Group
                {
                    texture = v.texture,
                    outlined = v.hasOutline,
                    instance = new InstanceData { model = Matrix4x4.Identity, surface = Vector4.One, outline = proto.outline, parameters = proto.parameters },
                };
                open[key] = g;
            }
            var model = r.transform.localToWorldMatrix;
            var tint = InstanceData.From(model, v).surface;
            var baseIndex = g.positions.Count;
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                g.positions.Add(Vector3.Transform(mesh.positions[i], model));
                g.normals.Add(SafeNormal(Vector3.TransformNormal(mesh.normals[i], model)));
                g.hull.Add(SafeNormal(Vector3.TransformNormal(mesh.outlineNormals[i], model)));
                var lin = mesh.colors[i].linear;
                g.colors.Add(new Color(lin.r * tint.X, lin.g * tint.Y, lin.b * tint.Z, lin.a * tint.W).gamma);
                g.uvs.Add(mesh.uvs[i]);
            }
            foreach (var i in mesh.indices) g.indices.Add((ushort)(baseIndex + i));
        }
        foreach (var g in open.Values) chunks.Add(Close(g));
        return chunks;
    }

    static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;

    static Chunk Close(Group g)
    {
        var mesh = new Mesh("static merge", g.positions.ToArray(), g.normals.ToArray(), g.colors.ToArray(), g.uvs.ToArray(), g.indices.ToArray(), g.hull.ToArray());
        return new Chunk { mesh = mesh, texture = g.texture, instance = g.instance, outlined = g.outlined, bounds = mesh.bounds };
    }
}
