using System.Numerics;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes: every triangle gets its own three vertices, its face normal and one
/// colour, with an optional slight per-face jitter so big surfaces never look like one flat sheet. Faces wind
/// so that the cross product of (b − a) and (c − a) points out of the shape.
/// </summary>
public sealed class MeshBuilder
{
    // A stage builds hundreds of meshes one after another: each builder borrows its lists from those the last
    // ones gave back, so the lists stop growing through every size (and the garbage of that) once warm.
    MeshScratch? scratch;
    // What the last build made, for a builder that is used on after building (its scratch was given back).
    Mesh? built;
    uint jitterState;

    List<Vector3> positions => Lists.positions;
    List<Vector3> normals => Lists.normals;
    List<Color> colors => Lists.colors;
    List<Vector2> uvs => Lists.uvs;
    List<ushort> indices => Lists.indices;

    MeshScratch Lists => scratch ?? Borrow();

    MeshScratch Borrow()
    {
        scratch = MeshScratch.Take();
        if (built != null) scratch.Refill(built);
        return scratch;
    }

    public MeshBuilder(int seed = 1) => jitterState = (uint)seed * 2654435761u + 1u;

    /// <summary>How far each face's colour may stray (0 none, 0.05 a soft variation).</summary>
    public float colorJitter { get; set; }

    /// <summary>Applied to every point and normal added from now on.</summary>
    public Matrix4x4 transform { get; set; } = Matrix4x4.Identity;

    public int vertexCount => positions.Count;
    public int triangleCount => indices.Count / 3;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = Vector3.Transform(a, transform);
        b = Vector3.Transform(b, transform);
        c = Vector3.Transform(c, transform);
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        if (len < 1e-12f) return this; // a degenerate sliver would only carry a broken normal
        n /= len;
        if (positions.Count + 3 > Mesh.maxVertices) throw new InvalidOperationException($"A mesh holds at most {Mesh.maxVertices} vertices.");
        var col = Jitter(color);
        var i = (ushort)positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(col); colors.Add(col); colors.Add(col);
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(0, 1));
        indices.Add(i); indices.Add((ushort)(i + 1)); indices.Add((ushort)(i + 2));
        return this;
    }

    /// <summary>
    /// Two triangles a-b-c and a-c-d sharing one colour (one face of the jitter). A flat quad shares its four
    /// corners between both triangles: a third fewer vertices for the GPU to shade than two loose triangles.
    /// </summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var col = Jitter(color);
        var ta = Vector3.Transform(a, transform);
        var tb = Vector3.Transform(b, transform);
        var tc = Vector3.Transform(c, transform);
        var td = Vector3.Transform(d, transform);
        var n1 = Vector3.Cross(tb - ta, tc - ta);
        var n2 = Vector3.Cross(tc - ta, td - ta);
        if (n1.LengthSquared() < 1e-24f || n2.LengthSquared() < 1e-24f || Vector3.Dot(Vector3.Normalize(n1), Vector3.Normalize(n2)) < 0.99999f)
        {
            // Folded or degenerate: two faces with normals of their own.
            var saved = colorJitter;
            colorJitter = 0;
            Triangle(a, b, c, col);
            Triangle(a, c, d, col);
            colorJitter = saved;
            return this;
        }
        if (positions.Count + 4 > Mesh.maxVertices) throw new InvalidOperationException($"A mesh holds at most {Mesh.maxVertices} vertices.");
        var n = Vector3.Normalize(n1 + n2);
        var i = (ushort)positions.Count;
        positions.Add(ta); positions.Add(tb); positions.Add(tc); positions.Add(td);
        for (int k = 0; k < 4; k++) { normals.Add(n); colors.Add(col); }
        uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(0, 1));
        indices.Add(i); indices.Add((ushort)(i + 1)); indices.Add((ushort)(i + 2));
        indices.Add(i); indices.Add((ushort)(i + 2)); indices.Add((ushort)(i + 3));
        return this;
    }

    /// <summary>A box centred on <paramref name="center"/>: 6 faces, 12 triangles.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>A box with its top face in a colour of its own (grass on earth, a lid on a crate).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color sides, Color top)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);       // +y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), sides); // -y
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), sides);     // +x
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), sides); // -x
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sides);     // +z
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), sides); // -z
        return this;
    }

    /// <summary>
    /// A frustum of a cone standing on <paramref name="baseCenter"/>: n sides, capped. A top radius of 0 is a
    /// cone (n + n triangles), equal radii a cylinder (4n triangles).
    /// </summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int sides, Color color, Color? capColor = null)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), sides, "A cylinder needs at least 3 sides.");
        var top = baseCenter + new Vector3(0, height, 0);
        var cap = capColor ?? color;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            var t0 = top + d0 * topRadius;
            var t1 = top + d1 * topRadius;
            if (topRadius > 0)
            {
                Quad(b0, b1, t1, t0, color);
                Triangle(top, t0, t1, cap);
            }
            else Triangle(b0, b1, top, color);
            if (bottomRadius > 0) Triangle(baseCenter, b1, b0, cap);
        }
        return this;
    }

    /// <summary>A round lump: an icosahedron (20 faces), split once per subdivision (×4 faces each).</summary>
    public MeshBuilder Icosphere(Vector3 center, float radius, int subdivisions, Color color, Vector3? squash = null)
    {
        var s = squash ?? Vector3.One;
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var faces = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < f.Length; i += 3) faces.Add((Vector3.Normalize(v[f[i]]), Vector3.Normalize(v[f[i + 1]]), Vector3.Normalize(v[f[i + 2]])));
        for (int d = 0; d < subdivisions; d++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (a, b, c) in faces)
        {
            Triangle(center + a * radius * s, center + b * radius * s, center + c * radius * s, color);
        }
        return this;
    }

    /// <summary>
    /// A terrain sheet of cells × cells squares over size × size, centred on the origin, with heights and
    /// colours from functions of the (x, z) point.
    /// </summary>
    public MeshBuilder Grid(float size, int cells, Func<float, float, float> height, Func<float, float, float, Color> color)
    {
        float step = size / cells, start = -size / 2f;
        for (int iz = 0; iz < cells; iz++)
        for (int ix = 0; ix < cells; ix++)
        {
            float x0 = start + ix * step, z0 = start + iz * step, x1 = x0 + step, z1 = z0 + step;
            var a = new Vector3(x0, height(x0, z0), z0);
            var b = new Vector3(x0, height(x0, z1), z1);
            var c = new Vector3(x1, height(x1, z1), z1);
            var d = new Vector3(x1, height(x1, z0), z0);
            var mid = (a + b + c + d) / 4f;
            Quad(a, b, c, d, color(mid.X, mid.Y, mid.Z));
        }
        return this;
    }

    /// <summary>Copies another mesh's triangles in, through <see cref="transform"/>.</summary>
    public MeshBuilder Merge(Mesh mesh)
    {
        var saved = colorJitter;
        colorJitter = 0;
        for (int i = 0; i < mesh.indices.Length; i += 3)
            Triangle(mesh.positions[mesh.indices[i]], mesh.positions[mesh.indices[i + 1]], mesh.positions[mesh.indices[i + 2]], mesh.colors[mesh.indices[i]]);
        colorJitter = saved;
        return this;
    }

    public Mesh Build(string name)
    {
        var lists = Lists;
        var pos = lists.positions.ToArray();
        var mesh = new Mesh(name, pos, lists.normals.ToArray(), lists.colors.ToArray(), lists.uvs.ToArray(), lists.indices.ToArray(),
            SmoothedNormals(pos, lists.normals, lists.sums));
        built = mesh;
        scratch = null;
        MeshScratch.Give(lists);
        return mesh;
    }

    /// <summary>
    /// Averages the face normals of every vertex at one place, so the outline hull grows as one closed skin.
    /// </summary>
    static Vector3[] SmoothedNormals(Vector3[] pos, List<Vector3> flat, Dictionary<(int, int, int), Vector3> sums)
    {
        sums.Clear();
        sums.EnsureCapacity(pos.Length);
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000f), (int)MathF.Round(p.Y * 1000f), (int)MathF.Round(p.Z * 1000f));
        for (int i = 0; i < pos.Length; i++)
        {
            var k = Key(pos[i]);
            sums[k] = sums.TryGetValue(k, out var s) ? s + flat[i] : flat[i];
        }
        var result = new Vector3[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            var s = sums[Key(pos[i])];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : flat[i];
        }
        return result;
    }

    Color Jitter(Color c)
    {
        if (colorJitter <= 0) return c;
        jitterState ^= jitterState << 13; jitterState ^= jitterState >> 17; jitterState ^= jitterState << 5;
        var r = (jitterState & 0xFFFF) / 65535f * 2f - 1f;
        var k = 1f + r * colorJitter;
        return new Color(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
    }
}
