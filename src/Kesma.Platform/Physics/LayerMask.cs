namespace Kesma.Platform.Physics;

/// <summary>
/// Sets of layers as plain bit masks: bit n stands for layer n. Queries take these as an int, so a designer
/// value such as a sensor's layer set is just a number.
/// </summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;

    /// <summary>The mask of the given layers (0–31). Allocates its argument array: build masks once, not per frame.</summary>
    public static int Of(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31)
            {
                PhysicsWarnings.Warn($"layer {layer} is outside 0-31 and was left out of the mask.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
