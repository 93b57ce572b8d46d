using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Kesma.Platform.Physics;

/// <summary>
/// Collects the tree's candidates for a box into one array that grows to the busiest query and then stays,
/// so trigger scans and overlap queries allocate nothing in a settled scene. It also hands out the stamps
/// that mark a collider as already seen by the current scan.
/// </summary>
internal sealed class ProxyGatherer
{
    readonly DynamicTree tree;
    IDynamicTreeProxy[] found = new IDynamicTreeProxy[256];
    int count;
    int lastStamp;

    public ProxyGatherer(DynamicTree tree) => this.tree = tree;

    public int NextStamp() => ++lastStamp;

    public IDynamicTreeProxy this[int index] => found[index];

    /// <summary>Replaces the candidates with those whose boxes overlap <paramref name="box"/>; returns how many.</summary>
    public int Gather(in JBoundingBox box)
    {
        Release();
        var sink = new Sink(this);
        tree.Query(ref sink, box);
        return count;
    }

    /// <summary>Forgets the candidates, so the array holds no colliders that are later destroyed.</summary>
    public void Release()
    {
        Array.Clear(found, 0, count);
        count = 0;
    }

    void Add(IDynamicTreeProxy proxy)
    {
        if (count == found.Length) Array.Resize(ref found, found.Length * 2);
        found[count++] = proxy;
    }

    readonly struct Sink(ProxyGatherer owner) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => owner.Add(item);
    }
}
