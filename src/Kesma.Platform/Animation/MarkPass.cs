namespace Kesma.Platform.Animation;

/// <summary>One clip's stretch of play in one frame, in normalized time: its marks in [from, to) fire.</summary>
internal readonly struct MarkPass
{
    public MarkPass(ClipBinding binding, double from, double to)
    {
        this.binding = binding;
        this.from = from;
        this.to = to;
    }

    public readonly ClipBinding binding;
    public readonly double from;
    public readonly double to;
}
