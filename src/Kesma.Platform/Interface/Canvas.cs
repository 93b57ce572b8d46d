using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// The root of an interface tree. A screen-overlay canvas lays its elements out in reference units scaled
/// to the window so the interface keeps its proportions in any window shape.
/// </summary>
public sealed class Canvas : Component
{
    [Designer] public Vector2 referenceSize = new(1920, 1080);

    /// <summary>Canvases with a higher order are drawn later, on top, and take touches first.</summary>
    [Designer] public int sortOrder;

    /// <summary>Window pixels per reference unit: the smaller of the two axis ratios, so nothing is cut off.</summary>
    public float scaleFactor
    {
        get
        {
            var sx = Screen.width / MathF.Max(1f, referenceSize.X);
            var sy = Screen.height / MathF.Max(1f, referenceSize.Y);
            return MathF.Max(1e-4f, MathF.Min(sx, sy));
        }
    }

    /// <summary>The whole window in window pixels (origin bottom-left).</summary>
    public Rect screenRect => new(0, 0, Screen.width, Screen.height);
}
