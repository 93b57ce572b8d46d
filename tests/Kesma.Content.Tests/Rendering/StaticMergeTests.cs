/*
 * Builds small scenes of static renderers in a test host, passes them to StaticMerge.Build and
 * checks the chunks that come back. Each test fills its renderer list inside the scene callback,
 * which has run by the time TestHost.Start returns, and keeps the host open while the chunks are
 * read. The three tests cover the three reasons for more than one chunk: a different outline, a
 * large distance, and too many vertices for one mesh.
 */
using System.Numerics;
using Kesma.Desktop.Rendering;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Content.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other "Serial" class has a
/// host open while these tests hold theirs.
/// </summary>
[Collection("Serial")]
public sealed class StaticMergeTests
{
    [Fact]
    public void Merged_meshes_keep_world_places_bake_tints_and_split_by_outline_look()
    {
        var renderers = new List<MeshRenderer>();
        MeshRenderer pulsing = null!;
        using var host = TestHost.Start(s =>
        {
            var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color(0.5f, 0.5f, 0.5f)).Build("box");
            var plain = ToonShader.Create(Color.white);
            var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
            // Boxes 0 and 1 share the plain material and box 2 has the outlined one, which gives
            // the two chunks expected below.
            for (int i = 0; i < 3; i++)
            {
                var r = s.Object($"box {i}", new Vector3(i * 10, 0, 0)).AddComponent<MeshRenderer>().Use(box, i == 2 ? outlined : plain);
                r.isStatic = true;
                // The tint sits in the renderer's own property block and not in the shared
                // material, so the merge has to carry it over into the vertices.
                var block = new MaterialPropertyBlock();
                block.SetColor(ToonShader.tint, new Color(1f, 0.5f, 0.25f));
                r.SetPropertyBlock(block);
                renderers.Add(r);
            }
            var p = ToonShader.Create(Color.white);
            p.SetFloat(ToonShader.pulse, 1f);
            pulsing = s.Object("pulsing").AddComponent<MeshRenderer>().Use(box, p);
            // Marked static like the others, so the refusal below comes from the pulse and not
            // from a missing flag. It stays out of the list given to Build.
            pulsing.isStatic = true;
        });

        Assert.False(StaticMerge.CanMerge(pulsing, pulsing.values)); // a pulse changes every frame: stays instanced
        var chunks = StaticMerge.Build(renderers);
        Assert.Equal(2, chunks.Count);
        var plainChunk = chunks.Single(c => !c.outlined);
        var outlineChunk = chunks.Single(c => c.outlined);
        // A box has 6 faces of 4 vertices, 24 in all, and two boxes make 48.
        Assert.Equal(48, plainChunk.mesh.vertexCount);
        Assert.Equal(new Vector3(5, 0, 0), plainChunk.bounds.center); // boxes at x 0 and 10, in world space
        Assert.Equal(2f, outlineChunk.instance.parameters.X);
        // The tint is baked in linear light: linear(0.5 grey) × (1, 0.5, 0.25), back to sRGB for the vertex.
        var expected = new Color(0.5f, 0.5f, 0.5f).linear;
        // Vertex colours are held in sRGB, so they are turned back to linear before comparing.
        // Grey 0.5 is about 0.214 in linear light, so green should be near 0.107 and blue near
        // 0.054.
        var baked = plainChunk.mesh.colors[0].linear;
        Assert.Equal(expected.r, baked.r, 4);
        Assert.Equal(expected.g * 0.5f, baked.g, 4);
        Assert.Equal(expected.b * 0.25f, baked.b, 4);
        Assert.Equal(Vector4.One, plainChunk.instance.surface);
    }

    [Fact]
    public void Static_renderers_far_apart_are_merged_into_meshes_of_their_own_so_each_can_be_culled()
    {
        var renderers = new List<MeshRenderer>();
        using var host = TestHost.Start(s =>
        {
            var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("box");
            var plain = ToonShader.Create(Color.white);
            // Two near the middle of the world, one on an island out across the sea.
            foreach (var at in new[] { new Vector3(-20, 0, 5), new Vector3(30, 0, -10), new Vector3(-45, 0, -90) })
            {
                var r = s.Object("box", at).AddComponent<MeshRenderer>().Use(box, plain);
                r.isStatic = true;
                renderers.Add(r);
            }
        });
        var chunks = StaticMerge.Build(renderers);
        // The two middle boxes are about 52 units apart and still share a mesh; the third is over
        // 90 from either and gets its own.
        Assert.Equal(2, chunks.Count);
        // A single box has 24 vertices, so this count picks out the chunk that holds only the far
        // one.
        var far = chunks.Single(c => c.mesh.vertexCount == 24);
        Assert.True(Vector3.Distance(far.bounds.center, new Vector3(-45, 0, -90)) < 1e-4f);
        // A unit box's half-diagonal is about 0.87, so any reach towards the other boxes would
        // break this limit.
        Assert.True(far.bounds.extents.Length() < 1f, "the far box's mesh reaches back to the middle");
        Assert.Equal(48, chunks.Single(c => c != far).mesh.vertexCount);
    }

    [Fact]
    public void A_merge_too_big_for_one_mesh_is_split_in_order_with_every_renderer_in_place()
    {
        var renderers = new List<MeshRenderer>();
        Mesh grid = null!;
        using var host = TestHost.Start(s =>
        {
            // A mesh of 24,000 vertices: two fit one merged mesh, the third starts the next.
            var b = new MeshBuilder();
            // The integer division makes rows of ten: box 999 sits at (0.9, 0, 9.9). A thousand
            // boxes of 24 vertices give the 24,000.
            for (int i = 0; i < 1000; i++) b.Box(new Vector3(i % 10, 0, i / 10) * 0.1f, Vector3.One * 0.05f, Color.white);
            grid = b.Build("grid");
            var plain = ToonShader.Create(Color.white);
            for (int i = 0; i < 5; i++)
            {
                var r = s.Object($"grid {i}", new Vector3(i * 8, 0, 0)).AddComponent<MeshRenderer>().Use(grid, plain);
                r.isStatic = true;
                renderers.Add(r);
            }
        });
        var chunks = StaticMerge.Build(renderers);
        // Five grids come out as 48,000, 48,000 and 24,000 vertices, since a third grid in one
        // mesh would make 72,000.
        Assert.Equal([2 * grid.vertexCount, 2 * grid.vertexCount, grid.vertexCount], chunks.Select(c => c.mesh.vertexCount));
        // Counts on across the chunks while copy starts again in each: copy 0 of the second chunk
        // is renderer 2, expected at x 16.
        int renderer = 0;
        foreach (var chunk in chunks)
        {
            var m = chunk.mesh;
            for (int copy = 0; copy * grid.vertexCount < m.vertexCount; copy++, renderer++)
            {
                // Each renderer's vertices at its own offset, moved to its place; its triangles point at them.
                int first = copy * grid.vertexCount, firstIndex = copy * grid.indices.Length;
                var offset = new Vector3(renderer * 8, 0, 0);
                foreach (int i in new[] { 0, grid.vertexCount / 2, grid.vertexCount - 1 })
                    Assert.True(Vector3.Distance(grid.positions[i] + offset, m.positions[first + i]) < 1e-4f, $"renderer {renderer}, vertex {i}");
                foreach (int i in new[] { 0, grid.indices.Length - 1 })
                    Assert.Equal(first + grid.indices[i], (int)m.indices[firstIndex + i]);
            }
        }
        // Shows that the loops above really visited all five renderers.
        Assert.Equal(5, renderer);
    }
}
