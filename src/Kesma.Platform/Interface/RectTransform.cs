using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Where an interface element sits inside its parent's rectangle: anchors (fractions of the parent), a
/// pivot (fraction of itself), an offset of the pivot from the anchors and a size, in canvas units.
/// The object's local scale scales the element about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    [Designer] public Vector2 anchorMin = new(0.5f, 0.5f);
    [Designer] public Vector2 anchorMax = new(0.5f, 0.5f);
    [Designer] public Vector2 pivot = new(0.5f, 0.5f);
    [Designer] public Vector2 anchoredPosition;

    /// <summary>Size beyond the anchors' span (the whole size when both anchors coincide).</summary>
    [Designer] public Vector2 sizeDelta = new(100, 100);

    /// <summary>Stretches over the parent's whole rectangle.</summary>
    public RectTransform Fill()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Pins to one point of the parent (anchor and pivot alike), offset and sized in canvas units.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The element's rectangle in window pixels, origin bottom-left.</summary>
    public Rect screenRect
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        get
        {
            var parentRect = ParentScreenRect(out var scale);
            var aMin = parentRect.min + parentRect.size * anchorMin;
            var aMax = parentRect.min + parentRect.size * anchorMax;
            var size = aMax - aMin + sizeDelta * scale;
            var pivotPoint = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition * scale;
            var s = transform.localScale;
            var scaled = new Vector2(size.X * s.X, size.Y * s.Y);
            var min = pivotPoint - scaled * pivot;
            return new Rect(min.X, min.Y, scaled.X, scaled.Y);
        }
    }

    /// <summary>The window-pixel point of the pivot.</summary>
    public Vector2 screenPivot
    {
        get
        {
            var r = screenRect;
            return r.min + r.size * pivot;
        }
    }

    /// <summary>
    /// The pivot's place in window pixels (origin bottom-left). Setting it moves the element there by
    /// changing its offset from the anchors, so code that works in screen pixels can place elements.
    /// </summary>
    public Vector2 position
    {
        get => screenPivot;
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        set
        {
            var parentRect = ParentScreenRect(out var scale);
            var aMin = parentRect.min + parentRect.size * anchorMin;
            var aMax = parentRect.min + parentRect.size * anchorMax;
            var anchorPoint = Vector2.Lerp(aMin, aMax, pivot);
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            anchoredPosition = (value - anchorPoint) / scale;
        }
    }

    Rect ParentScreenRect(out float scale)
    {
        var parent = transform.parent;
        var parentRect = parent?.sceneObject.GetComponent<RectTransform>();
        var c = canvas;
        scale = c?.scaleFactor ?? 1f;
        if (parentRect != null) return parentRect.screenRect;
        return c?.screenRect ?? new Rect(0, 0, Screen.width, Screen.height);
    }
}
