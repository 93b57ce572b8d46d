namespace Kesma.Platform.Scenes;

/// <summary>
/// Members in the order they arrived, each once. Members removed while someone walks the set leave a hole
/// that the walk skips, and are squeezed out when the last walk ends; members added during a walk wait for
/// the next one. Nothing is allocated once the set has grown to its working size.
/// <para>
/// The world keeps one of these per kind that a system asks for (<see cref="SceneManager.GetSet{T}"/>):
/// every component of that kind that is created, enabled and on an active object, and nothing else. Systems
/// can also keep sets of their own (the physics system's bodies and triggers).
/// </para>
/// </summary>
public sealed class ComponentSet<T> : IWorldComponentSet where T : class
{
    T?[] items;
    int end;
    int holes;
    int walks;
    readonly Dictionary<T, int> slots;

    public ComponentSet(int capacity = 16)
    {
        capacity = Math.Max(capacity, 4);
        items = new T?[capacity];
        slots = new Dictionary<T, int>(capacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Members now.</summary>
    public int count => slots.Count;

    /// <summary>Goes up on every arrival and departure, so a reader can tell that the set changed.</summary>
    public int version { get; private set; }

    public bool Contains(T item) => slots.ContainsKey(item);

    /// <summary>Adds at the end; false when it is already a member.</summary>
    public bool Add(T item)
    {
        if (!slots.TryAdd(item, end)) return false;
        if (end == items.Length)
        {
            if (walks == 0 && holes > 0) { Squeeze(); slots[item] = end; }
            else Grow();
        }
        items[end++] = item;
        version++;
        return true;
    }

    /// <summary>
    /// Adds in <paramref name="order"/>: after every member that does not come after it, so members that
    /// compare equal keep their arrival order. Shifts the members after it, so it is for sets that are
    /// ordered by rule rather than by arrival, and never while a walk is under way.
    /// </summary>
    public bool Insert(T item, IComparer<T> order)
    {
        if (walks > 0) throw new InvalidOperationException("A set cannot take an ordered member while it is being walked.");
        if (slots.ContainsKey(item)) return false;
        if (holes > 0) Squeeze();
        if (end == items.Length) Grow();
        int i = end;
        while (i > 0 && order.Compare(item, items[i - 1]!) < 0)
        {
            var moved = items[i - 1]!;
            items[i] = moved;
            slots[moved] = i;
            i--;
        }
        items[i] = item;
        slots.Add(item, i);
        end++;
        version++;
        return true;
    }

    /// <summary>Takes a member out; false when it was not in.</summary>
    public bool Remove(T item)
    {
        if (!slots.Remove(item, out var slot)) return false;
        items[slot] = null;
        holes++;
        version++;
        if (walks == 0 && holes > 16 && holes * 2 > end) Squeeze();
        return true;
    }

    public void Clear()
    {
        Array.Clear(items, 0, end);
        slots.Clear();
        end = 0;
        holes = 0;
        version++;
    }

    // The lookup grows with the slots, not at a size of its own: otherwise a set that has grown its slots can
    // still allocate a few members later, when its lookup outgrows itself (a panel opened mid-game).
    void Grow()
    {
        Array.Resize(ref items, items.Length * 2);
        slots.EnsureCapacity(items.Length);
    }

    /// <summary>Makes room for <paramref name="capacity"/> members, so growing to that many allocates nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (items.Length < capacity) Array.Resize(ref items, capacity);
        slots.EnsureCapacity(capacity);
    }

    /// <summary>Appends the members, in order, to <paramref name="results"/>.</summary>
    public void CopyTo(List<T> results)
    {
        foreach (var item in this) results.Add(item);
    }

    /// <summary>
    /// Walks the members that were in when the walk began and are still in. Use it with foreach (its end
    /// lets the set tidy up); a walk that is never ended keeps the holes until the set is cleared.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);

    void Squeeze()
    {
        int write = 0;
        for (int read = 0; read < end; read++)
        {
            var item = items[read];
            if (item == null) continue;
            if (write != read)
            {
                items[write] = item;
                slots[item] = write;
            }
            write++;
        }
        Array.Clear(items, write, end - write);
        end = write;
        holes = 0;
    }

    void EndWalk()
    {
        if (--walks == 0 && holes > 0) Squeeze();
    }

    public struct Enumerator : IDisposable
    {
        readonly ComponentSet<T> set;
        readonly int end;
        int index;
        T? current;
        bool ended;

        internal Enumerator(ComponentSet<T> set)
        {
            if (set.walks == 0 && set.holes > 0) set.Squeeze();
            set.walks++;
            this.set = set;
            end = set.end;
            index = -1;
            current = null;
            ended = false;
        }

        public readonly T Current => current!;

        public bool MoveNext()
        {
            var items = set.items;
            while (++index < end)
            {
                var item = items[index];
                if (item == null) continue;
                current = item;
                return true;
            }
            current = null;
            return false;
        }

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            set.EndWalk();
        }
    }

    // ----- kept by the world -----

    Type IWorldComponentSet.memberType => typeof(T);
    void IWorldComponentSet.Join(Component c) => Add((c as T)!);
    void IWorldComponentSet.Leave(Component c) => Remove((c as T)!);
}
