/*
 * Exercises the two halves of the work prepared before drawing: static renderers merged into
 * chunks, and vertices packed into native memory. The first two tests prepare first and alter the
 * scene or a mesh afterwards, since that is how a prepared result goes stale. Either kind of
 * result is handed out once, and a stale one comes back as null. A packed buffer passes to the
 * caller, who must free it. The last test swaps the packing step for one that throws and listens
 * to the log.
 */
using System.Numerics;
using Kesma.Desktop.Rendering;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Rendering;

/// <summary>
/// The first frame's work done ahead on the build thread: its merge serves the first frame only while the
/// static renderers are still the ones merged with the same looks, and its packed vertices only while each
/// mesh still has the version they were packed from.
/// </summary>
[Collection("Serial")]
public sealed unsafe class DrawPreparationTests
{
    public enum Change { None, StaticLookChanged, MergedMeshChanged, SharedMaterialChanged, FewerMergeable, RendererAdded, StaticMoved }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.StaticLookChanged, false)]
    [InlineData(Change.MergedMeshChanged, false)]
    [InlineData(Change.SharedMaterialChanged, false)]
    [InlineData(Change.FewerMergeable, false)]
    [InlineData(Change.RendererAdded, false)]
    [InlineData(Change.StaticMoved, false)]
    public void The_merge_made_ahead_serves_the_first_frame_only_while_the_scene_still_matches_it(Change change, bool serves)
    {
        var renderers = new List<MeshRenderer>();
        Mesh box = null!;
        Material plain = null!;
        using var host = TestHost.Start(s =>
        {
            box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("box");
            plain = ToonShader.Create(Color.white);
            for (int i = 0; i < 3; i++)
            {
                var r = s.Object($"box {i}", new Vector3(i * 3, 0, 0)).AddComponent<MeshRenderer>().Use(box, plain);
                r.isStatic = true;
                renderers.Add(r);
            }
        });
        // Made before the switch, so every change below meets a merge that already exists.
        using var ahead = DrawPreparation.Make();
        var live = SceneManager.GetSet<MeshRenderer>();
        // A copy, so that removing or repeating an entry alters only what MergeFor is offered, not
        // the test's own list.
        var mergeable = new List<MeshRenderer>(renderers);
        switch (change)
        {
            case Change.StaticLookChanged:
                var block = new MaterialPropertyBlock();
                block.SetColor(ToonShader.tint, new Color(1f, 0f, 0f));
                // The block alters the look of this one renderer; the material it shares with the
                // other two stays as it was.
                renderers[1].SetPropertyBlock(block);
                break;
            case Change.MergedMeshChanged:
                // No vertex is touched here: the mark alone must be enough to refuse the merge.
                box.MarkChanged();
                break;
            case Change.SharedMaterialChanged:
                plain.SetColor(ToonShader.tint, new Color(0f, 1f, 0f));
                break;
            case Change.FewerMergeable:
                mergeable.RemoveAt(2);
                break;
            case Change.RendererAdded:
                // The first renderer a second time: four entries against the three merged, with no
                // new object in the scene.
                mergeable.Add(renderers[0]);
                break;
            case Change.StaticMoved:
                renderers[2].transform.position += Vector3.UnitY;
                break;
        }

        var chunks = ahead.MergeFor(live, mergeable);
        if (serves)
        {
            Assert.NotNull(chunks);
            // A box has 6 faces of 4 vertices, 24 in all, and the three boxes end up in one chunk:
            // 3 × 24 = 72.
            Assert.Equal(72, Assert.Single(chunks).mesh.vertexCount);
        }
        else Assert.Null(chunks);
        Assert.Null(ahead.MergeFor(live, mergeable)); // given once
    }

    [Fact]
    public void Packed_vertices_are_the_upload_layout_and_a_mesh_changed_since_is_packed_again()
    {
        var a = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color(0.5f, 0.25f, 1f, 0.5f)).Build("a");
        var b = new MeshBuilder().Box(new Vector3(2, 0, 0), Vector3.One * 2f, Color.white).Build("b");
        var unknown = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("unknown");
        using var packed = PackedVertices.Of(new HashSet<Mesh> { a, b });
        // From here b is newer than its packed vertices, while a keeps the version it was packed
        // from.
        b.MarkChanged();

        var expected = PackedVertices.Alloc(a);
        try
        {
            PackedVertices.Pack(a, expected);
            var got = packed.Take(a);
            // A raw pointer does not convert to object, so the null check is written out instead
            // of using Assert.NotNull.
            Assert.True(got != null);
            try
            {
                var n = a.vertexCount * PackedVertices.vertexFloats;
                Assert.Equal(new ReadOnlySpan<float>(expected, n).ToArray(), new ReadOnlySpan<float>(got, n).ToArray());
                // Linear colour sits after position and normal.
                Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.5f).linear.g, got[7], 6);
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(got);
            }
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(expected);
        }
        Assert.True(packed.Take(a) == null, "taken twice");
        Assert.True(packed.Take(b) == null, "packed from an older version of the mesh");
        Assert.True(packed.Take(unknown) == null, "never packed");
        // The refused buffer of b must leave the set too, not only the one handed out for a, or
        // the count would not reach zero.
        Assert.Equal(0, packed.count);
    }

    [Fact]
    public void Packing_that_fails_ahead_is_logged_and_leaves_every_mesh_to_the_first_frame()
    {
        using var host = TestHost.Start(s =>
        {
            var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("box");
            s.Object("box").AddComponent<MeshRenderer>().Use(box, ToonShader.Create(Color.white));
        });
        var lines = new List<string>();
        void Listen(PlatformLogLevel level, string line)
        {
            // Other classes run beside this one and may log errors of their own.
            if (level == PlatformLogLevel.Error && line.Contains("first frame's vertices")) lock (lines) lines.Add(line);
        }
        Log.AddListener(Listen);
        try
        {
            using var ahead = DrawPreparation.Make(_ => throw new InvalidOperationException("no room"));
            Assert.Equal(0, ahead.packed.count);
            Assert.Equal(0, ahead.packed.count); // asked again: the same empty set, logged once
            // Checked after both reads of the packed set, so a second error line from the second
            // read would fail here; the one line must also carry the exception's message.
            Assert.Contains("no room", Assert.Single(lines));
        }
        finally
        {
            Log.RemoveListener(Listen);
        }
    }
}
