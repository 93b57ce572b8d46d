using System.Numerics;

namespace Kesma.Platform.Rendering;

/// <summary>
/// The growing lists of one <see cref="MeshBuilder"/> at work, kept for the next builder once it has built:
/// a few sets, shared by the threads that build meshes, each as large as the largest mesh it held.
/// </summary>
internal sealed class MeshScratch
{
    /// <summary>
    /// Sets kept for reuse; more builders at once than this (all threads together) make sets of their own,
    /// which the collector takes when they are done.
    /// </summary>
    public const int kept = 8;

    static readonly Stack<MeshScratch> free = new(kept);

    public readonly List<Vector3> positions = new();
    public readonly List<Vector3> normals = new();
    public readonly List<Color> colors = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<ushort> indices = new();
    /// <summary>The smoothing's sums of normals by rounded place.</summary>
    public readonly Dictionary<(int, int, int), Vector3> sums = new();

    /// <summary>An empty set: one given back earlier, or a new one.</summary>
    public static MeshScratch Take()
    {
        lock (free)
        {
            if (free.TryPop(out var set)) return set;
        }
        return new MeshScratch();
    }

    /// <summary>Takes a set back, emptied, unless enough are kept already.</summary>
    public static void Give(MeshScratch set)
    {
        set.positions.Clear();
        set.normals.Clear();
        set.colors.Clear();
        set.uvs.Clear();
        set.indices.Clear();
        set.sums.Clear();
        lock (free)
        {
            if (free.Count < kept) free.Push(set);
        }
    }

    /// <summary>The lists as they stood when <paramref name="mesh"/> was built from them.</summary>
    public void Refill(Mesh mesh)
    {
        positions.AddRange(mesh.positions);
        normals.AddRange(mesh.normals);
        colors.AddRange(mesh.colors);
        uvs.AddRange(mesh.uvs);
        indices.AddRange(mesh.indices);
    }
}
