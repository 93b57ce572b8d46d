using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Input;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Testing;

/// <summary>
/// Pressing things by what they are rather than by pixels: an interface element at the centre of its rect
/// on the screen, anything else at its world position as the main camera shows it. Scenario tests read as
/// "tap the resume button" and keep working when the layout moves.
/// </summary>
public sealed partial class TestHost
{
    /// <summary>
    /// Where a finger presses <paramref name="target"/>: the centre of its rect for an interface element,
    /// else its world position through the main camera. An element must be the one a press there reaches
    /// (itself or something inside it), so a test never taps a hidden or covered button without noticing.
    /// </summary>
    public Vector2 PressPoint(SceneObject target)
    {
        var rect = target.GetComponent<RectTransform>();
        if (rect == null) return ScreenPointOf(target.transform.position);
        var p = rect.screenRect.center;
        var interfaceSystem = host.GetSystem<InterfaceSystem>() ?? throw new InvalidOperationException("The host has no interface.");
        var hit = interfaceSystem.HitTest(p);
        if (hit == null || !hit.transform.IsChildOf(target.transform))
            throw new InvalidOperationException(
                $"'{target.name}' cannot be pressed: at its centre ({p.X:F0}, {p.Y:F0}) a press reaches {(hit == null ? "nothing" : $"'{hit.name}'")}.");
        return p;
    }

    public Vector2 PressPoint(Component target) => PressPoint(target.sceneObject);

    /// <summary>A world position in window pixels as the main camera shows it (bent with the world).</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("No main camera shows the world.");
        var p = cam.WorldToScreenPoint(WorldBending.BendWithGlobals(world));
        if (p.Z <= cam.nearClip) throw new InvalidOperationException($"{world} is behind the main camera.");
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Finger down on the target, one frame, finger up, one frame: a button has clicked when this returns.</summary>
    public void Tap(SceneObject target, int id = 0) => TapAt(PressPoint(target), id);

    public void Tap(Component target, int id = 0) => Tap(target.sceneObject, id);

    public void TapWorld(Vector3 world, int id = 0) => TapAt(ScreenPointOf(world), id);

    public void TapAt(Vector2 pixels, int id = 0)
    {
        FingerDown(pixels, id);
        Step();
        FingerUp(id);
        Step();
    }

    /// <summary>Finger down on the target, held for <paramref name="seconds"/>, then lifted (one more frame).</summary>
    public void Hold(SceneObject target, double seconds, int id = 0) => HoldAt(PressPoint(target), seconds, id);

    public void Hold(Component target, double seconds, int id = 0) => Hold(target.sceneObject, seconds, id);

    public void HoldAt(Vector2 pixels, double seconds, int id = 0)
    {
        FingerDown(pixels, id);
        StepSeconds(seconds);
        FingerUp(id);
        Step();
    }

    /// <summary>Finger down on the target, moved evenly by <paramref name="byPixels"/> over <paramref name="seconds"/>, then lifted.</summary>
    public void Drag(SceneObject from, Vector2 byPixels, double seconds, int id = 0)
    {
        var start = PressPoint(from);
        DragAt(start, start + byPixels, seconds, id);
    }

    public void Drag(Component from, Vector2 byPixels, double seconds, int id = 0) => Drag(from.sceneObject, byPixels, seconds, id);

    /// <summary>A drag between two world positions as the main camera shows them at the start.</summary>
    public void DragWorld(Vector3 from, Vector3 to, double seconds, int id = 0) => DragAt(ScreenPointOf(from), ScreenPointOf(to), seconds, id);

    public void DragAt(Vector2 from, Vector2 to, double seconds, int id = 0)
    {
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / frameTime - 1e-9));
        FingerDown(from, id);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            FingerMove(Vector2.Lerp(from, to, i / (float)frames), id);
            Step();
        }
        FingerUp(id);
        Step();
    }

    /// <summary>A key pressed for one frame and released, by the names the keyboard uses ("ESCAPE", "W").</summary>
    public void TapKey(string key)
    {
        Keyboard.Press(key);
        Step();
        Keyboard.Release(key);
        Step();
    }
}
