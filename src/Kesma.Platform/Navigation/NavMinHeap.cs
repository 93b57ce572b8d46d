namespace Kesma.Platform.Navigation;

/// <summary>
/// A binary min-heap of polygon numbers keyed by estimated path cost. A polygon whose cost improves is simply
/// pushed again and the stale entry is skipped when it surfaces, which is cheaper than a decrease-key.
/// </summary>
internal sealed class NavMinHeap
{
    int[] items = new int[64];
    float[] keys = new float[64];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="capacity"/> and half as much again, grown to twice that when short.</summary>
    public void KeepRoom(int capacity)
    {
        if (NavCapacity.IsShort(items.Length, capacity))
        {
            var size = NavCapacity.Roomy(capacity, items.Length);
            Array.Resize(ref items, size);
            Array.Resize(ref keys, size);
        }
    }

    public void EnsureCapacity(int capacity)
    {
        if (items.Length < capacity)
        {
            var size = NavCapacity.Grown(capacity, items.Length);
            Array.Resize(ref items, size);
            Array.Resize(ref keys, size);
        }
    }

    public void Push(int item, float key)
    {
        if (Count == items.Length)
        {
            EnsureCapacity(Count + 1);
        }

        var i = Count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (keys[parent] <= key)
            {
                break;
            }

            items[i] = items[parent];
            keys[i] = keys[parent];
            i = parent;
        }

        items[i] = item;
        keys[i] = key;
    }

    public bool TryPop(out int item)
    {
        if (Count == 0)
        {
            item = -1;
            return false;
        }

        item = items[0];
        var lastItem = items[--Count];
        var lastKey = keys[Count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= Count)
            {
                break;
            }

            if (child + 1 < Count && keys[child + 1] < keys[child])
            {
                child++;
            }

            if (keys[child] >= lastKey)
            {
                break;
            }

            items[i] = items[child];
            keys[i] = keys[child];
            i = child;
        }

        items[i] = lastItem;
        keys[i] = lastKey;
        return true;
    }
}
