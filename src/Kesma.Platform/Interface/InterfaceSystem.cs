using System.Numerics;
using Kesma.Platform.Hosting;
using Kesma.Platform.Input;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Routes presses to interface elements, top-down: the topmost element that takes the touch gets it and
/// nothing below it hears of it. Buttons click when the same finger lifts over them.
/// </summary>
public sealed class InterfaceSystem : HostSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<InterfaceElement> elements = new(256); // room for every panel of a stage, shown or not
    readonly List<InputDispatcher> dispatchers = new();
    readonly List<IPointerDownHandler> handlers = new();
    readonly List<Button> buttons = new(64); // sized so the first press and lift of a run allocate nothing

    public InterfaceSystem() => ModalPanel.Reset();

    public override int order => -100;

    /// <summary>A modal panel that shows (a pause panel) holds the world.</summary>
    public override bool holdsWorld => ModalPanel.anyShown;

    public override void OnInput()
    {
        for (int i = 0; i < Touches.count; i++)
        {
            var f = Touches.Get(i);
            if (f.phase == FingerPhase.Began) Press(f);
            else if (f.phase == FingerPhase.Ended) Release(f);
        }
        if (Keyboard.anyPressedThisFrame) PressKeys();
    }

    /// <summary>
    /// A key pressed this frame clicks the topmost live button bound to it (later in the hierarchy is drawn
    /// later, on top) that a modal panel does not shut out; the button takes the key from the rest of the frame.
    /// </summary>
    void PressKeys()
    {
        buttons.Clear();
        SceneManager.FindComponents(buttons);
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (b.key == null || !Keyboard.WasPressed(b.key)) continue;
            if (!b.interactable || !b.isActiveAndEnabled || !ModalPanel.Admits(b.sceneObject)) continue;
            Keyboard.TakePress(b.key);
            b.Click();
        }
        buttons.Clear();
    }

    void Press(Finger f)
    {
        if (!HasDispatcher()) return;
        var hit = HitTest(f.position);
        if (hit == null) return;
        handlers.Clear();
        // The press goes to the handlers of the first object, from the element upwards, that has any.
        for (var t = hit.transform; t != null; t = t.parent)
        {
            t.sceneObject.GetComponents(handlers);
            if (handlers.Count > 0) break;
        }
        foreach (var h in handlers)
            if (h is Component { isActiveAndEnabled: true }) h.OnPointerDown(new PointerEvent(f.id, f.position));
    }

    void Release(Finger f)
    {
        buttons.Clear();
        SceneManager.FindComponents(buttons);
        foreach (var b in buttons)
        {
            if (b.pressedFinger != f.id) continue;
            b.pressedFinger = -1;
            if (f.cancelled) continue;
            var hit = HitTest(f.position);
            if (hit != null && hit.transform.IsChildOf(b.transform)) b.Click();
        }
    }

    bool HasDispatcher()
    {
        dispatchers.Clear();
        SceneManager.FindComponents(dispatchers);
        return dispatchers.Count > 0;
    }

    /// <summary>The topmost element that takes a touch at that window pixel, or null.</summary>
    public InterfaceElement? HitTest(Vector2 pixel)
    {
        CollectInDrawOrder(elements);
        for (int i = elements.Count - 1; i >= 0; i--)
            if (elements[i].TakesTouchAt(pixel)) return elements[i];
        return null;
    }

    /// <summary>Every element of the active canvases, in the order they are drawn (later on top).</summary>
    public void CollectInDrawOrder(List<InterfaceElement> results)
    {
        results.Clear();
        canvases.Clear();
        SceneManager.FindComponents(canvases);
        // Stable by sort order: equal orders keep their hierarchy order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i;
            while (j > 0 && canvases[j - 1].sortOrder > c.sortOrder) { canvases[j] = canvases[j - 1]; j--; }
            canvases[j] = c;
        }
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            // A canvas inside another is drawn as part of its outer canvas.
            if (c.transform.parent?.sceneObject.GetComponentInParent<Canvas>(includeInactive: true) != null) continue;
            c.sceneObject.GetComponentsInChildren(results);
        }
    }
}
