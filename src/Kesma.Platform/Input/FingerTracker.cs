using System.Numerics;

namespace Kesma.Platform.Input;

/// <summary>
/// Turns raw finger events (down, move, up, lost) into per-frame phases. A press and release inside one
/// frame shows as began in that frame and ended in the next, so no tap goes unseen.
/// </summary>
public sealed class FingerTracker
{
    enum Kind { Down, Move, Up, Cancel }

    // Sized for a hand of fingers up front, so the first touch of a run grows nothing inside a frame.
    readonly List<(Kind kind, int id, Vector2 position)> events = new(32);
    readonly List<Tracked> tracked = new(10);

    struct Tracked
    {
        public int id;
        public Vector2 position;
        public Vector2 lastPosition;
        public bool beganThisFrame;
        public bool releasePending;
        public bool ended;
        public bool cancelled;
    }

    public void Down(int id, Vector2 pixels) => events.Add((Kind.Down, id, pixels));
    public void Move(int id, Vector2 pixels) => events.Add((Kind.Move, id, pixels));
    public void Up(int id) => events.Add((Kind.Up, id, default));

    /// <summary>The window lost the finger (it left the window or focus went away): reported as ended.</summary>
    public void Cancel(int id) => events.Add((Kind.Cancel, id, default));

    public bool IsDown(int id)
    {
        foreach (var t in tracked)
            if (t.id == id && !t.ended && !t.releasePending) return true;
        return false;
    }

    /// <summary>Applies the events since the last frame and writes this frame's fingers.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Sample(List<Finger> output)
    {
        output.Clear();
        // Fingers that ended last frame are gone; a release held back from a one-frame tap happens now.
        for (int i = tracked.Count - 1; i >= 0; i--)
        {
            var t = tracked[i];
            if (t.ended) { tracked.RemoveAt(i); continue; }
            t.lastPosition = t.position;
            t.beganThisFrame = false;
            if (t.releasePending) { t.ended = true; t.releasePending = false; }
            tracked[i] = t;
        }

        foreach (var (kind, id, pos) in events)
        {
            int i = IndexOf(id);
            switch (kind)
            {
                case Kind.Down:
                    if (i >= 0 && !tracked[i].ended) break; // already down: a repeated down is noise
                    if (i >= 0) tracked.RemoveAt(i);
                    tracked.Add(new Tracked { id = id, position = pos, lastPosition = pos, beganThisFrame = true });
                    break;
                case Kind.Move:
                    if (i < 0 || tracked[i].ended) break;
                    var moved = tracked[i];
                    moved.position = pos;
                    tracked[i] = moved;
                    break;
                case Kind.Up:
                case Kind.Cancel:
                    if (i < 0 || tracked[i].ended) break;
                    var lifted = tracked[i];
                    lifted.cancelled = kind == Kind.Cancel;
                    if (lifted.beganThisFrame) lifted.releasePending = true;
                    else lifted.ended = true;
                    tracked[i] = lifted;
                    break;
            }
        }
        events.Clear();

        foreach (var t in tracked)
        {
            var phase = t.beganThisFrame ? FingerPhase.Began : t.ended ? FingerPhase.Ended : FingerPhase.Held;
            output.Add(new Finger(t.id, phase, t.position, t.position - t.lastPosition, t.cancelled && t.ended));
        }
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < tracked.Count; i++)
            if (tracked[i].id == id) return i;
        return -1;
    }
}
