namespace Kesma.Platform.Animation;

/// <summary>The clip passes of one animator's frame, kept until the pose is written and then fired in order.</summary>
internal sealed class MarkPassList
{
    readonly MarkPass[] items;

    public MarkPassList(int capacity) => items = new MarkPass[capacity];

    public int count { get; private set; }

    public MarkPass this[int index] => items[index];

    public void Clear() => count = 0;

    public void Add(ClipBinding binding, double from, double to)
    {
        // Sized from the controller for the worst frame (two states per layer), so this never fills up.
        if (count < items.Length) items[count++] = new MarkPass(binding, from, to);
    }
}
