using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// A bar with a handle that shows how far a list is scrolled: value 0 at the start, 1 at the end, and the
/// handle covering <see cref="size"/> of the track. The handle is the first child with a rect; the bar moves it.
/// </summary>
public sealed class ScrollBar : Component
{
    [Designer] public float size = 0.25f;
    [Designer] public bool vertical;
    [Designer] public RectTransform? handle;

    float valueField;

    /// <summary>Kept within 0 to 1.</summary>
    public float value
    {
        get => valueField;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v == valueField) return;
            valueField = v;
            onValueChanged?.Invoke(v);
            PlaceHandle();
        }
    }

    public event Action<float>? onValueChanged;

    protected override void OnCreate() => PlaceHandle();

    /// <summary>Stretches the handle over its share of the track at the current value.</summary>
    public void PlaceHandle()
    {
        if (handle == null) return;
        var s = Math.Clamp(size, 0f, 1f);
        var start = (1f - s) * valueField;
        if (vertical)
        {
            // Lists read downwards: value 0 puts the handle at the top.
            handle.anchorMin = new(0, 1f - start - s);
            handle.anchorMax = new(1, 1f - start);
        }
        else
        {
            handle.anchorMin = new(start, 0);
            handle.anchorMax = new(start + s, 1);
        }
        handle.anchoredPosition = default;
        handle.sizeDelta = default;
    }
}
