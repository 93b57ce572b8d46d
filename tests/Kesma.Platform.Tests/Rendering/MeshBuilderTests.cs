/*
 * Checks the geometry MeshBuilder produces: counts, winding, flat normals, the smoothed normals of
 * the outline hull, colour jitter, merging and bounds. Build makes a shape by name so that the
 * theories can share it. The later tests guard the reuse of lists between builders: TwoParts makes
 * the same seeded mesh under different conditions, and AssertSameMesh compares the results array
 * by array.
 */
using System.Numerics;
using Kesma.Platform.Rendering;

namespace Kesma.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    // Flat quads share their four corners; loose triangles have three each.
    public static TheoryData<string, int, int> Shapes => new()
    {
        { "box", 12, 24 },
        { "cylinder6", 24, 6 * 4 + 12 * 3 },
        { "cone8", 16, 48 },
        { "icosphere0", 20, 60 },
        { "icosphere1", 80, 240 },
        { "grid3", 18, 36 },
    };

    /// <summary>
    /// The names match the Shapes data and the InlineData below, so a shape added there needs an
    /// arm here, or it throws.
    /// </summary>
    static Mesh Build(string shape) => shape switch
    {
        "box" => new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(2, 1, 3), Color.white).Build(shape),
        "cylinder6" => new MeshBuilder().Cylinder(Vector3.Zero, 1f, 1f, 2f, 6, Color.white).Build(shape),
        "cone8" => new MeshBuilder().Cylinder(Vector3.Zero, 1f, 0f, 2f, 8, Color.white).Build(shape),
        "icosphere0" => new MeshBuilder().Icosphere(Vector3.Zero, 1f, 0, Color.white).Build(shape),
        "icosphere1" => new MeshBuilder().Icosphere(Vector3.Zero, 1f, 1, Color.white).Build(shape),
        "grid3" => new MeshBuilder().Grid(3f, 3, (x, z) => 0.1f * x, (x, y, z) => Color.white).Build(shape),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_have_their_triangle_and_vertex_counts_flat_faces_and_unit_normals(string shape, int triangles, int vertices)
    {
        var mesh = Build(shape);
        // A box has 6 sides of 2 triangles and 4 corners: 12 and 24. The six-sided cylinder has 6
        // side quads and 12 cap triangles. The cone's top radius is 0, leaving 8 side and 8 base
        // triangles. Each icosphere level splits a triangle in four, 20 to 80. The grid's height
        // is a plane, so its 9 cells stay flat and keep 4 corners each.
        Assert.Equal(triangles, mesh.triangleCount);
        Assert.Equal(vertices, mesh.vertexCount);
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            // Flat shading: the three corners of a face carry one normal and one colour.
            var n = mesh.normals[mesh.indices[i]];
            Assert.Equal(n, mesh.normals[mesh.indices[i + 1]]);
            Assert.Equal(n, mesh.normals[mesh.indices[i + 2]]);
            Assert.Equal(mesh.colors[mesh.indices[i]], mesh.colors[mesh.indices[i + 2]]);
        }
        foreach (var n in mesh.normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (var n in mesh.outlineNormals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder6")]
    [InlineData("cone8")]
    [InlineData("icosphere1")]
    public void Closed_shapes_face_outwards_and_their_hull_normals_agree(string shape)
    {
        // The renderer culls by winding, so a face wound inwards would vanish from the outside.
        var mesh = Build(shape);
        // These shapes are convex, so the direction from the centre to a face always points
        // outwards. The grid is left out because it is an open surface with no inside.
        var centre = mesh.bounds.center;
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            var a = mesh.positions[mesh.indices[i]];
            var b = mesh.positions[mesh.indices[i + 1]];
            var c = mesh.positions[mesh.indices[i + 2]];
            // The cross product follows the order of the corners, so this is the normal the
            // winding implies, independent of the stored one it is checked against.
            var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var faceCentre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(wound, faceCentre - centre) > 0, $"{shape}: face {i / 3} winds inwards");
            Assert.True(Vector3.Dot(wound, mesh.normals[mesh.indices[i]]) > 0.999f, $"{shape}: normal of face {i / 3} disagrees with its winding");
            Assert.True(Vector3.Dot(mesh.outlineNormals[mesh.indices[i]], faceCentre - centre) > 0, $"{shape}: hull normal points inwards");
        }
    }

    [Fact]
    public void A_folded_quad_keeps_two_faces_with_normals_of_their_own()
    {
        // The third corner is lifted to y = 1, out of the plane of the other three, so the quad
        // cannot share corners. Each triangle has three vertices, and vertices 0 and 3 belong to
        // different faces.
        var mesh = new MeshBuilder().Quad(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 1, 1), new Vector3(1, 0, 0), Color.white).Build("fold");
        Assert.Equal(6, mesh.vertexCount);
        Assert.NotEqual(mesh.normals[0], mesh.normals[3]);
    }

    [Fact]
    public void Outline_normals_are_shared_where_split_vertices_meet()
    {
        // At a box corner three faces meet; their hull normal must be one, or the hull cracks open there.
        var mesh = Build("box");
        var corner = mesh.bounds.max;
        // Corners are split per face, so several vertices sit at this one position. A small
        // tolerance is used because positions are floats.
        var atCorner = Enumerable.Range(0, mesh.vertexCount).Where(i => Vector3.Distance(mesh.positions[i], corner) < 1e-4f).ToList();
        Assert.True(atCorner.Count >= 3);
        // The three face normals at the largest corner point along x, y and z, and weigh equally,
        // giving (1, 1, 1) scaled to length 1.
        var expected = Vector3.Normalize(Vector3.One);
        foreach (var i in atCorner) Assert.True(Vector3.Distance(expected, mesh.outlineNormals[i]) < 1e-4f);
    }

    [Fact]
    public void Colour_jitter_varies_faces_but_keeps_each_face_one_colour()
    {
        // The seed is fixed, so the colours are the same on every run and the check for more than
        // one colour cannot fail by chance.
        var mesh = new MeshBuilder(7) { colorJitter = 0.1f }.Box(Vector3.Zero, Vector3.One, new Color(0.5f, 0.5f, 0.5f)).Build("j");
        for (int i = 0; i < mesh.indices.Length; i += 6)
            for (int k = 1; k < 6; k++) Assert.Equal(mesh.colors[mesh.indices[i]], mesh.colors[mesh.indices[i + k]]); // a side is two triangles of one colour
        Assert.True(mesh.colors.Distinct().Count() > 1);
        // Here a jitter of 0.1 may move 0.5 by at most 0.05, a tenth of the value, not by 0.1.
        Assert.All(mesh.colors, c => Assert.InRange(c.r, 0.45f, 0.55f));
    }

    [Fact]
    public void Merging_and_transforms_move_points_and_keep_bounds()
    {
        var unit = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("unit");
        // The transform is set before Merge because it applies to points as they are added.
        var b = new MeshBuilder { transform = Matrix4x4.CreateTranslation(10, 0, 0) };
        b.Merge(unit);
        var merged = b.Build("moved");
        Assert.Equal(unit.triangleCount, merged.triangleCount);
        Assert.Equal(new Vector3(10, 0, 0), merged.bounds.center);
        Assert.Equal(new Vector3(0.5f), merged.bounds.extents);
    }

    [Fact]
    public void A_mesh_refuses_indices_past_its_vertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. The message
        // must name the mesh so that the culprit can be found.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new Color[3], new Vector2[3], new ushort[] { 0, 1, 3 }));
        Assert.Contains("bad", ex.Message);
    }

    [Fact]
    public void Bounds_transform_holds_the_rotated_box()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(4, 2, 1)); // centre and size: half-sizes 2, 1, 0.5
        // System.Numerics applies the left matrix first: the box turns about the origin and is
        // then raised by 5. A quarter turn swaps the x and z half-sizes, (2, 1, 0.5) to (0.5, 1,
        // 2).
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 5, 0));
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), turned.center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1, 2), turned.extents) < 1e-5f);
    }
    static void AssertSameMesh(Mesh expected, Mesh actual)
    {
        // Compared element by element with no tolerance, so the order of the vertices and the
        // exact jittered colours must match too.
        Assert.Equal(expected.positions, actual.positions);
        Assert.Equal(expected.normals, actual.normals);
        Assert.Equal(expected.outlineNormals, actual.outlineNormals);
        Assert.Equal(expected.colors, actual.colors);
        Assert.Equal(expected.uvs, actual.uvs);
        Assert.Equal(expected.indices, actual.indices);
    }

    /// <summary>A jittered two-part mesh, its second part added by <paramref name="second"/>, given the builder after the first.</summary>
    static Mesh TwoParts(Func<MeshBuilder, MeshBuilder> second)
    {
        // The jitter draws on the builder's seeded random numbers, so a disturbed sequence would
        // show up in the colours even where the shape is right.
        var b = new MeshBuilder(5) { colorJitter = 0.1f };
        b.Icosphere(new Vector3(1, 0, 0), 1f, 1, Color.white);
        return second(b).Build("two parts");
    }

    static MeshBuilder SecondPart(MeshBuilder b) => b.Box(new Vector3(0, 1, 0), Vector3.One, Color.white).Cylinder(Vector3.Zero, 1f, 0.5f, 1f, 7, Color.white);

    // Builders borrow the lists earlier builders gave back once built: what they make must not depend on that.
    public static TheoryData<string> Reuses => new()
    {
        "after a larger mesh gave its lists back",
        "beside another builder at work",
        "used on after a build",
        "on another thread while this one builds",
    };

    [Theory]
    [MemberData(nameof(Reuses))]
    public async Task A_builder_makes_the_same_mesh_whatever_lists_it_borrows(string reuse)
    {
        var expected = TwoParts(SecondPart);
        // The names must match those in Reuses exactly. One without an arm of its own falls
        // through to the thread case, so a new entry needs its arm added here.
        var actual = reuse switch
        {
            "after a larger mesh gave its lists back" => Larger(() => TwoParts(SecondPart)),
            "beside another builder at work" => TwoParts(b =>
            {
                // A second builder takes lists while the first still holds its own, and builds in between.
                var other = new MeshBuilder(9).Icosphere(Vector3.Zero, 2f, 2, Color.white);
                // The order matters: the other builder took its lists after the first part was
                // added, and it builds before the first one does.
                var mid = SecondPart(b);
                other.Build("other");
                return mid;
            }),
            "used on after a build" => TwoParts(b =>
            {
                // The result is dropped on purpose. The builder must keep its first part after
                // building, since the final mesh is expected to hold both.
                b.Build("first part alone");
                return SecondPart(b);
            }),
            _ => await Task.Run(() => TwoParts(SecondPart)),
        };
        AssertSameMesh(expected, actual);
    }

    static Mesh Larger(Func<Mesh> then)
    {
        // A grid of 60 × 60 cells makes 7200 triangles against the 120 of the two parts, so
        // leftovers in a reused list would stand out. The second mesh comes as a function so that
        // it is built only after this one.
        new MeshBuilder(2) { colorJitter = 0.3f }.Grid(50f, 60, (x, z) => 0.02f * x * z, (x, y, z) => Color.white).Build("larger");
        return then();
    }

    [Fact]
    public void A_builder_built_twice_gives_the_same_mesh_both_times()
    {
        var b = new MeshBuilder(4) { colorJitter = 0.2f }.Icosphere(Vector3.Zero, 1f, 1, Color.white);
        var first = b.Build("once");
        // Gives another builder the chance to overwrite lists that the first might have given back
        // too early.
        new MeshBuilder(8).Grid(20f, 20, (x, z) => x, (x, y, z) => Color.white).Build("between");
        AssertSameMesh(first, b.Build("twice"));
        Assert.Equal(first.vertexCount, b.vertexCount);
    }
}
