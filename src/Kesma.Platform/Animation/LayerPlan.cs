namespace Kesma.Platform.Animation;

/// <summary>The bone channels one layer can move (after its mask) and the most clips one of its states blends.</summary>
internal sealed class LayerPlan
{
    public LayerPlan(AnimatorLayer layer, int[] positionSlots, int[] rotationSlots, int maxMotions)
    {
        this.layer = layer;
        this.positionSlots = positionSlots;
        this.rotationSlots = rotationSlots;
        this.maxMotions = maxMotions;
    }

    public readonly AnimatorLayer layer;
    public readonly int[] positionSlots;
    public readonly int[] rotationSlots;
    public readonly int maxMotions;
}
