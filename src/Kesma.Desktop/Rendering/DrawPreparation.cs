using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Material = Kesma.Platform.Rendering.Material;
using Mesh = Kesma.Platform.Rendering.Mesh;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// The work a window's first frame would do on its own thread before it can draw a newly built scene, begun
/// ahead on the thread that built it: the static renderers merged, and every mesh's vertices packed for upload
/// on spare cores. The merge reads the scene, so it is made before the window takes the host over; the packing
/// reads only the meshes, so it goes on while the first frame updates, and a mesh changed meanwhile is packed
/// again at its upload. The first frame uses what still matches the scene and works out the rest itself, so
/// the picture is the one it would have drawn alone.
/// </summary>
public sealed class DrawPreparation : IDisposable
{
    /// <summary>KESMA_NO_DRAW_PREPARATION=1 leaves it all to the first frame, to compare the two.</summary>
    public static bool switchedOff => Environment.GetEnvironmentVariable("KESMA_NO_DRAW_PREPARATION") == "1";

    readonly ComponentSet<MeshRenderer> renderers;
    readonly int staticVersion;
    readonly List<MeshRenderer> statics = new();
    readonly List<Matrix4x4> places = new();
    readonly List<(Mesh mesh, int version)> meshVersions = new();
    readonly List<(Material material, int version)> materialVersions = new();
    List<StaticMerge.Chunk>? chunks;
    readonly Task<PackedVertices> packing;
    PackedVertices? packedValue;

    DrawPreparation(Func<ICollection<Mesh>, PackedVertices> pack)
    {
        renderers = SceneManager.GetSet<MeshRenderer>();
        staticVersion = MeshRenderer.staticVersion;
        foreach (var r in renderers)
        {
            if (r.mesh == null || r.sharedMaterial == null || !StaticMerge.CanMerge(r, r.values)) continue;
            statics.Add(r);
            places.Add(r.transform.localToWorldMatrix);
            if (!meshVersions.Contains((r.mesh, r.mesh.version))) meshVersions.Add((r.mesh, r.mesh.version));
            if (!materialVersions.Contains((r.sharedMaterial, r.sharedMaterial.version))) materialVersions.Add((r.sharedMaterial, r.sharedMaterial.version));
        }
        // The merge first, with every spare core: the window waits for it.
        chunks = StaticMerge.Build(statics);
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var c in chunks) meshes.Add(c.mesh);
        var merged = new HashSet<MeshRenderer>(statics, ReferenceEqualityComparer.Instance);
        var found = new List<MeshRenderer>();
        SceneManager.FindComponents(found, includeInactive: true);
        foreach (var r in found)
            if (r.mesh != null && r.sharedMaterial != null && !merged.Contains(r)) meshes.Add(r.mesh);
        packing = Task.Run(() => pack(meshes));
    }

    /// <summary>Begins preparing the first frame of the scenes now loaded. Call it on the thread that built them, before another thread steps them.</summary>
    public static DrawPreparation Make() => new(PackedVertices.Of);

    /// <summary>As <see cref="Make()"/>, packing with <paramref name="pack"/> (for tests: a packing that fails).</summary>
    internal static DrawPreparation Make(Func<ICollection<Mesh>, PackedVertices> pack) => new(pack);

    /// <summary>
    /// The packed vertices, once the packing is done (waits for it). Packing that failed is logged and leaves the
    /// set empty: the first frame then packs every mesh itself, as it would have without any of this.
    /// </summary>
    internal PackedVertices packed
    {
        get
        {
            if (packedValue != null) return packedValue;
            try
            {
                packedValue = packing.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Error($"packing the first frame's vertices ahead failed, so the frame packs them itself: {e}");
                packedValue = new PackedVertices();
            }
            return packedValue;
        }
    }

    /// <summary>
    /// The merged meshes, when <paramref name="mergeable"/> (the static renderers a frame found it can merge,
    /// in the set's order) are still those merged ahead, in the same places and with the same looks; null otherwise. Given once.
    /// </summary>
    internal List<StaticMerge.Chunk>? MergeFor(ComponentSet<MeshRenderer> live, List<MeshRenderer> mergeable)
    {
        var made = chunks;
        chunks = null;
        if (made == null || !ReferenceEquals(live, renderers) || staticVersion != MeshRenderer.staticVersion) return null;
        if (mergeable.Count != statics.Count) return null;
        // A static renderer is not meant to move, but one placed by a first frame may have: merged where it stood then, it would show there.
        for (int i = 0; i < statics.Count; i++)
            if (!ReferenceEquals(mergeable[i], statics[i]) || mergeable[i].transform.localToWorldMatrix != places[i]) return null;
        foreach (var (mesh, version) in meshVersions)
            if (mesh.version != version) return null;
        foreach (var (material, version) in materialVersions)
            if (material.version != version) return null;
        return made;
    }

    public void Dispose()
    {
        chunks = null;
        packedValue?.Dispose();
        packedValue = null;
        // Packing never taken (a window that closed before its first frame) is freed once it ends.
        if (packing.IsCompletedSuccessfully) packing.Result.Dispose();
        else packing.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
