using System.Numerics;
using Kesma.Platform.Input;

namespace Kesma.Desktop.Window;

/// <summary>
/// Turns the platform's touch points into fingers 1, 2, … (finger 0 is the mouse). A touch keeps its finger
/// while it is held, whatever order the platform lists the points in; a finger freed by a lifted touch is
/// handed to the next new one. The desktop backend reports the held mouse button as a touch point of its
/// own; that point is the mouse, so it is left out.
/// </summary>
public sealed class TouchFingers
{
    public const int maxTouches = 10;

    // Touch id held by each finger slot, or -1 when the slot is free.
    readonly int[] slotTouch = new int[maxTouches];
    readonly bool[] seen = new bool[maxTouches];

    public TouchFingers() => Array.Fill(slotTouch, -1);

    /// <summary>The finger a touch id holds, or -1.</summary>
    public int FingerOf(int touchId)
    {
        for (int s = 0; s < maxTouches; s++)
            if (slotTouch[s] == touchId) return s + 1;
        return -1;
    }

    /// <summary>
    /// One frame's touch points: ids and positions in finger pixels. <paramref name="mousePixels"/> is where
    /// a held mouse is (null when the button is up); a point there is the mouse's echo and is skipped.
    /// </summary>
    public void Update(ReadOnlySpan<int> ids, ReadOnlySpan<Vector2> pixels, Vector2? mousePixels, FingerTracker fingers)
    {
        Array.Clear(seen);
        for (int i = 0; i < ids.Length; i++)
        {
            if (mousePixels is { } mouse && Vector2.DistanceSquared(mouse, pixels[i]) < 0.25f) continue;
            int slot = FingerOf(ids[i]) - 1;
            if (slot < 0)
            {
                slot = Array.IndexOf(slotTouch, -1);
                if (slot < 0) continue; // more touches than fingers: the extra ones are ignored
                slotTouch[slot] = ids[i];
                fingers.Down(slot + 1, pixels[i]);
            }
            else fingers.Move(slot + 1, pixels[i]);
            seen[slot] = true;
        }
        for (int s = 0; s < maxTouches; s++)
        {
            if (slotTouch[s] < 0 || seen[s]) continue;
            fingers.Up(s + 1);
            slotTouch[s] = -1;
        }
    }

    /// <summary>Every held touch ends at once (the window lost focus).</summary>
    public void CancelAll(FingerTracker fingers)
    {
        for (int s = 0; s < maxTouches; s++)
        {
            if (slotTouch[s] < 0) continue;
            fingers.Cancel(s + 1);
            slotTouch[s] = -1;
        }
    }
}
