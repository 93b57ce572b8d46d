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
    // Sized up front so the first press and lift of a run allocate nothing. A stage with its pause and
    // settings panels open and a health bar over every unit already holds some 256 elements.
    const int elementRoom = 1024;
    // And a canvas for every sign and bar of a woken outer island on top of the home island's.
    readonly List<Canvas> canvases = new(256);
    readonly List<InterfaceElement> elements = new(elementRoom);
    readonly List<IPointerDownHandler> handlers = new(8);
    readonly List<Button> keyed = new(16);

    public InterfaceSystem()
    {
        ModalPanel.Reset();
        // The sets are made now, while the world is new, not inside the frame of the run's first press.
        var world = World.current;
        if (world == null) return;
        world.Set<InputDispatcher>();
        world.Set<Button>();
        world.Set<Canvas>();
        world.Set<InterfaceElement>();
    }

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
        keyed.Clear();
        foreach (var b in SceneManager.GetSet<Button>())
            if (b.key != null && Keyboard.WasPressed(b.key) && b.interactable && ModalPanel.Admits(b.sceneObject)) keyed.Add(b);
        // Topmost first: later in the hierarchy is drawn later, on top.
        for (int i = 1; i < keyed.Count; i++)
        {
            var b = keyed[i];
            int j = i;
            while (j > 0 && HierarchyOrder.Compare(keyed[j - 1].transform, b.transform) < 0) { keyed[j] = keyed[j - 1]; j--; }
            keyed[j] = b;
        }
        foreach (var b in keyed)
        {
            // Each key clicks one button; a click may switch the next ones off.
            if (!Keyboard.WasPressed(b.key!) || !b.interactable || !b.isActiveAndEnabled || !ModalPanel.Admits(b.sceneObject)) continue;
            Keyboard.TakePress(b.key!);
            b.Click();
        }
        keyed.Clear();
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
        foreach (var b in SceneManager.GetSet<Button>())
        {
            if (b.pressedFinger != f.id) continue;
            b.pressedFinger = -1;
            if (f.cancelled) continue;
            var hit = HitTest(f.position);
            if (hit != null && hit.transform.IsChildOf(b.transform)) b.Click();
        }
    }

    static bool HasDispatcher() => SceneManager.GetSet<InputDispatcher>().count > 0;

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
        if (!DrawOrderCurrent()) RebuildDrawOrder();
        results.AddRange(drawOrder);
    }

    // The draw order is worked out again only when an element or canvas comes or goes, an object changes
    // parent or sibling place, or a canvas changes its sort order; otherwise presses and frames reuse it.
    readonly List<InterfaceElement> drawOrder = new(elementRoom);
    ComponentSet<InterfaceElement>? orderedElements;
    int elementsVersion, canvasesVersion, hierarchyVersion;
    long sortSignature;

    bool DrawOrderCurrent()
    {
        var elementSet = SceneManager.GetSet<InterfaceElement>();
        var canvasSet = SceneManager.GetSet<Canvas>();
        return ReferenceEquals(elementSet, orderedElements)
            && elementSet.version == elementsVersion
            && canvasSet.version == canvasesVersion
            && Transform.hierarchyVersion == hierarchyVersion
            && SortSignature(canvasSet) == sortSignature;
    }

    static long SortSignature(ComponentSet<Canvas> canvasSet)
    {
        long signature = 17;
        foreach (var c in canvasSet) signature = signature * 31 + c.sortOrder;
        return signature;
    }

    void RebuildDrawOrder()
    {
        var elementSet = SceneManager.GetSet<InterfaceElement>();
        var canvasSet = SceneManager.GetSet<Canvas>();
        drawOrder.Clear();
        canvases.Clear();
        canvasSet.CopyTo(canvases);
        // By sort order; equal orders keep their hierarchy order, whatever order the canvases came alive in.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i;
            while (j > 0 && DrawnAfter(canvases[j - 1], c)) { canvases[j] = canvases[j - 1]; j--; }
            canvases[j] = c;
        }
        foreach (var c in canvases)
        {
            // A canvas inside another is drawn as part of its outer canvas.
            if (c.transform.parent?.sceneObject.GetComponentInParent<Canvas>(includeInactive: true) != null) continue;
            c.sceneObject.GetComponentsInChildren(drawOrder);
        }
        canvases.Clear();
        orderedElements = elementSet;
        elementsVersion = elementSet.version;
        canvasesVersion = canvasSet.version;
        hierarchyVersion = Transform.hierarchyVersion;
        sortSignature = SortSignature(canvasSet);
    }

    static bool DrawnAfter(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder > b.sortOrder : HierarchyOrder.Compare(a.transform, b.transform) > 0;
}
