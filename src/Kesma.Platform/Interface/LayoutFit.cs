using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Sizes a holder (a card, a panel) along its layout's direction to what the layout's shown children take,
/// plus a fixed margin for what the holder carries besides the list (a title, a border). A list whose rows come
/// and go then never leaves an empty band where a hidden row would stand. Runs with the layout, after the
/// frame's updates, so rows switched on or off this frame are measured before drawing.
/// </summary>
[ExecutionOrder(99_000)]
public sealed class LayoutFit : Component
{
    [Designer] public LayoutGroup layout = null!;
    [Designer] public RectTransform holder = null!;

    /// <summary>What the holder takes besides the list, in canvas units along the layout's direction.</summary>
    [Designer] public float margin;

    protected override void OnCreate() => Fit();
    protected override void OnAfterUpdate() => Fit();

    public void Fit()
    {
        var size = holder.sizeDelta;
        var length = ContentLength();
        if (layout.direction == LayoutDirection.Row) size.X = length + margin;
        else size.Y = length + margin;
        holder.sizeDelta = size;
    }

    /// <summary>The length the layout's shown children take with its padding and spacing, as it lines them up.</summary>
    public float ContentLength()
    {
        float along = 0f;
        int shown = 0;
        var t = layout.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            along += layout.direction == LayoutDirection.Row ? rt.sizeDelta.X : rt.sizeDelta.Y;
            shown++;
        }
        if (shown == 0) return 0f;
        return layout.padding * 2f + along + layout.spacing * (shown - 1);
    }
}
