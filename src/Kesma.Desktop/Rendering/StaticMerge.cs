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

    // A merged mesh being planned: which renderers go into it, where each one's vertices start.
    sealed class Group
    {
        public int vertexCount, indexCount;
        public Texture texture = null!;
        public InstanceData instance;
        public bool outlined;
        public Vector3[] positions = null!, normals = null!, hull = null!;
        public Color[] colors = null!;
        public Vector2[] uvs = null!;
        public ushort[] indices = null!;
    }

    // One renderer's part of a merged mesh: its world placement and tint are read while planning, so filling
    // the meshes in reads nothing but mesh arrays and can share out the work.
    readonly record struct Piece(Group group, Mesh mesh, Matrix4x4 model, Vector4 tint, int firstVertex, int firstIndex);

    /// <summary>
    /// The side of a merge region, in world units; regions are centred on the origin's, so a scene laid out
    /// round the origin keeps its middle in one mesh.
    /// </summary>
    public const float regionSize = 96f;

    /// <summary>The region a world point falls in.</summary>
    public static (int x, int z) RegionOf(Vector3 point) =>
        ((int)MathF.Floor(point.X / regionSize + 0.5f), (int)MathF.Floor(point.Z / regionSize + 0.5f));

    /// <summary>
    /// The merged meshes of <paramref name="renderers"/>, in a fixed order (a mesh as it fills up, then the rest
    /// as they were begun). Reads the renderers on the calling thread; the vertices are worked out on spare cores.
    /// </summary>
    public static List<Chunk> Build(List<MeshRenderer> renderers)
    {
        var groups = new List<Group>();
        var open = new Dictionary<(Texture, bool, Vector4, float, (int, int)), Group>();
        var pieces = new List<Piece>(renderers.Count);
        foreach (var r in renderers)
        {
            var v = r.values;
            var mesh = r.mesh!;
            var model = r.transform.localToWorldMatrix;
            var region = RegionOf(mesh.bounds.Transformed(model).center);
            var key = (v.texture, v.hasOutline, v.hasOutline ? v.outlineColor * new Vector4(1, 1, 1, v.outlineAlpha) : Vector4.Zero, v.hasOutline ? v.outlineThickness : 0f, region);
            if (!open.TryGetValue(key, out var g) || g.vertexCount + mesh.vertexCount > Mesh.maxVertices)
            {
                if (g != null) groups.Add(g);
                var proto = InstanceData.From(Matrix4x4.Identity, v);
                g = new Group
                {
                    texture = v.texture,
                    outlined = v.hasOutline,
                    instance = new InstanceData { model = Matrix4x4.Identity, surface = Vector4.One, outline = proto.outline, parameters = proto.parameters },
                };
                open[key] = g;
            }
            var piece = new Piece(g, mesh, model, InstanceData.From(model, v).surface, g.vertexCount, g.indexCount);
            pieces.Add(piece);
            g.vertexCount += mesh.vertexCount;
            g.indexCount += mesh.indices.Length;
        }
        groups.AddRange(open.Values);
        foreach (var g in groups)
        {
            g.positions = new Vector3[g.vertexCount];
            g.normals = new Vector3[g.vertexCount];
            g.hull = new Vector3[g.vertexCount];
            g.colors = new Color[g.vertexCount];
            g.uvs = new Vector2[g.vertexCount];
            g.indices = new ushort[g.indexCount];
        }
        Parallel.For(0, pieces.Count, i => Fill(pieces[i]));
        var chunks = new Chunk[groups.Count];
        Parallel.For(0, groups.Count, i => chunks[i] = Close(groups[i]));
        return new List<Chunk>(chunks);
    }

    static void Fill(in Piece p)
    {
        var g = p.group;
        var mesh = p.mesh;
        var model = p.model;
        var tint = p.tint;
        for (int i = 0, o = p.firstVertex; i < mesh.vertexCount; i++, o++)
        {
            g.positions[o] = Vector3.Transform(mesh.positions[i], model);
            g.normals[o] = SafeNormal(Vector3.TransformNormal(mesh.normals[i], model));
            g.hull[o] = SafeNormal(Vector3.TransformNormal(mesh.outlineNormals[i], model));
            var lin = mesh.colors[i].linear;
            g.colors[o] = new Color(lin.r * tint.X, lin.g * tint.Y, lin.b * tint.Z, lin.a * tint.W).gamma;
            g.uvs[o] = mesh.uvs[i];
        }
        var indices = mesh.indices;
        for (int i = 0, o = p.firstIndex; i < indices.Length; i++, o++) g.indices[o] = (ushort)(p.firstVertex + indices[i]);
    }

    static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;

    static Chunk Close(Group g)
    {
        var mesh = new Mesh("static merge", g.positions, g.normals, g.colors, g.uvs, g.indices, g.hull);
        return new Chunk { mesh = mesh, texture = g.texture, instance = g.instance, outlined = g.outlined, bounds = mesh.bounds };
    }
}
