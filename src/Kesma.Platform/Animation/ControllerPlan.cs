namespace Kesma.Platform.Animation;

/// <summary>
/// What every animator of one controller shares once the controller is frozen: the bone names its clips key
/// (each a slot), the channels each layer moves, and the distinct operations its timing marks call.
/// </summary>
internal sealed class ControllerPlan
{
    public ControllerPlan(string[] boneNames, int[] positionSlots, int[] rotationSlots, LayerPlan[] layers,
        string[] operationNames, MarkArgumentKind[] operationKinds)
    {
        this.boneNames = boneNames;
        this.positionSlots = positionSlots;
        this.rotationSlots = rotationSlots;
        this.layers = layers;
        this.operationNames = operationNames;
        this.operationKinds = operationKinds;
        foreach (var l in layers) maxMarkPasses += 2 * Math.Max(1, l.maxMotions);
    }

    public readonly string[] boneNames;

    /// <summary>Slots whose position some layer moves; the animator writes exactly these.</summary>
    public readonly int[] positionSlots;

    public readonly int[] rotationSlots;
    public readonly LayerPlan[] layers;
    public readonly string[] operationNames;
    public readonly MarkArgumentKind[] operationKinds;

    /// <summary>The most clip passes one frame can record: a fading-out and a fading-in state per layer.</summary>
    public readonly int maxMarkPasses;
}
