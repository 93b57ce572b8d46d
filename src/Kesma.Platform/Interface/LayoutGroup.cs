using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Lines up the active children of its object in a row (left to right) or a column (top to bottom), each
/// keeping its own size, with padding and spacing in canvas units. Runs after the frame's updates so
/// children added or switched on this frame are placed before drawing.
/// </summary>
[ExecutionOrder(99_000)]
public sealed class LayoutGroup : Component
{
    [Designer] public LayoutDirection direction = LayoutDirection.Row;
    [Designer] public float spacing = 10f;
    [Designer] public float padding = 10f;

    /// <summary>Where the children sit across the line: 0 start (left/top), 0.5 centre, 1 end.</summary>
    [Designer] public float crossAlignment = 0.5f;

    protected override void OnCreate() => Arrange();
    protected override void OnAfterUpdate() => Arrange();

    public void Arrange()
    {
        float along = padding;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).sceneObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var size = rt.sizeDelta;
            if (direction == LayoutDirection.Row)
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0, 1f - crossAlignment);
                rt.pivot = new Vector2(0, 1f - crossAlignment);
                rt.anchoredPosition = new Vector2(along, 0);
                along += size.X + spacing;
            }
            else
            {
                rt.anchorMin = rt.anchorMax = new Vector2(crossAlignment, 1);
                rt.pivot = new Vector2(crossAlignment, 1);
                rt.anchoredPosition = new Vector2(0, -along);
                along += size.Y + spacing;
            }
        }
    }
}
