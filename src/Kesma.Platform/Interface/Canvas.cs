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

    /// <summary>Screen overlay (the HUD) or a panel in the world that faces the camera (labels over things).</summary>
    [Designer] public CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;

    /// <summary>World units per canvas unit of a world-space canvas.</summary>
    [Designer] public float worldUnitsPerUnit = 0.01f;

    /// <summary>Window pixels per reference unit: the smaller of the two axis ratios, so nothing is cut off.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode == CanvasRenderMode.WorldSpace) return WorldPlacement(out _, out var ppu) ? MathF.Max(1e-4f, ppu) : 1e-4f;
            var sx = Screen.width / MathF.Max(1f, referenceSize.X);
            var sy = Screen.height / MathF.Max(1f, referenceSize.Y);
            return MathF.Max(1e-4f, MathF.Min(sx, sy));
        }
    }

    /// <summary>
    /// The whole window in window pixels (origin bottom-left); for a world-space canvas, its reference size
    /// around the point its object is drawn at (bent with the world), shrinking with distance.
    /// </summary>
    public Rect screenRect
    {
        get
        {
            if (renderMode != CanvasRenderMode.WorldSpace) return new(0, 0, Screen.width, Screen.height);
            if (!WorldPlacement(out var centre, out var ppu)) return new(-1e6f, -1e6f, 0, 0);
            var size = referenceSize * ppu;
            return new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
        }
    }

    /// <summary>Whether a world-space canvas is in front of the main camera, its centre and pixels per canvas unit.</summary>
    public bool WorldPlacement(out Vector2 centre, out float pixelsPerUnit)
    {
        centre = default;
        pixelsPerUnit = 0;
        var cam = Rendering.Camera.main;
        if (cam == null) return false;
        var p = cam.WorldToScreenPoint(Rendering.WorldBending.BendWithGlobals(transform.position));
        if (p.Z <= cam.nearClip) return false;
        centre = new Vector2(p.X, p.Y);
        var pixelsPerWorldUnit = Screen.height / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * p.Z);
        pixelsPerUnit = pixelsPerWorldUnit * worldUnitsPerUnit * transform.lossyScale.X;
        return true;
    }
}
