namespace Kesma.Platform.Animation;

/// <summary>One clip's share in a layer's pose this frame: where in the clip, and with what weight.</summary>
internal readonly struct Contribution
{
    public Contribution(ClipBinding binding, float clipTime, float weight)
    {
        this.binding = binding;
        this.clipTime = clipTime;
        this.weight = weight;
    }

    public readonly ClipBinding binding;
    public readonly float clipTime;
    public readonly float weight;
}
