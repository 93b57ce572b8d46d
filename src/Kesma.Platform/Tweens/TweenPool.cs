namespace Kesma.Platform.Tweens;

/// <summary>
/// The free list of one kind of tween node. A node comes back once its tween has ended and the system has
/// let go of it; it goes out again reset by the factory that rents it, under a new version.
/// </summary>
internal sealed class TweenPool<T> : ITweenPool where T : TweenNode, new()
{
    readonly Stack<T> free = new();

    /// <summary>Nodes made because the list was empty; the rest were reused.</summary>
    public int created { get; private set; }

    public int freeCount => free.Count;

    public T Rent()
    {
        T node;
        if (free.Count > 0)
        {
            node = free.Pop();
        }
        else
        {
            node = new T();
            node.home = this;
            created++;
        }
        node.version++;
        return node;
    }

    /// <summary>Makes nodes until <paramref name="count"/> wait free, so the first tweens of a busy scene make none.</summary>
    public void Warm(int count)
    {
        while (free.Count < count)
        {
            var node = new T { home = this };
            created++;
            node.isPooled = true;
            free.Push(node);
        }
    }

    public void Return(TweenNode node)
    {
        if (node.isPooled) return;
        node.ReleaseReferences();
        node.isPooled = true;
        free.Push((T)node);
    }
}
