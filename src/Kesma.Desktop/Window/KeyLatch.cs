namespace Kesma.Desktop.Window;

/// <summary>
/// Keeps every key press the window saw, even one pressed and released between two frames. The window
/// reports, once a frame, which keys went down since the last frame (its press queue) and which are held
/// now; held state alone misses a quick tap. The game then sees each press as one frame with the key down
/// at the least, and one change of a key per frame, so a tap is down in one frame and up in the next, and a
/// second press that came in the same frame follows a frame later instead of being lost.
/// </summary>
public sealed class KeyLatch
{
    readonly bool[] held;
    readonly bool[] releaseNext;
    readonly int[] waiting;
    readonly bool[] pressed;
    readonly bool[] released;

    public KeyLatch(int keyCount)
    {
        held = new bool[keyCount];
        releaseNext = new bool[keyCount];
        waiting = new int[keyCount];
        pressed = new bool[keyCount];
        released = new bool[keyCount];
    }

    public int keyCount => held.Length;

    /// <summary>
    /// One frame of the window's report: <paramref name="pressesSinceLastFrame"/>[i] counts the presses of key
    /// i the window queued, <paramref name="downNow"/>[i] says whether it is held now.
    /// </summary>
    public void Update(ReadOnlySpan<int> pressesSinceLastFrame, ReadOnlySpan<bool> downNow)
    {
        for (int i = 0; i < held.Length; i++)
        {
            pressed[i] = released[i] = false;
            waiting[i] += pressesSinceLastFrame[i];
            // A key held without a queued press (the queue was full, or it went down while another window had the keyboard).
            if (downNow[i] && !held[i] && waiting[i] == 0) waiting[i] = 1;
            if (held[i])
            {
                // Up now, a tap from last frame, or pressed again: it was up in between, so the game sees it lift first.
                if (!downNow[i] || releaseNext[i] || waiting[i] > 0)
                {
                    held[i] = false;
                    releaseNext[i] = false;
                    released[i] = true;
                }
            }
            else if (waiting[i] > 0)
            {
                waiting[i]--;
                held[i] = true;
                pressed[i] = true;
                releaseNext[i] = !downNow[i] || waiting[i] > 0;
            }
        }
    }

    /// <summary>True in the frame a press of key i reaches the game.</summary>
    public bool WasPressed(int i) => pressed[i];

    /// <summary>True in the frame the game sees key i lift.</summary>
    public bool WasReleased(int i) => released[i];

    /// <summary>Whether the game sees key i held this frame.</summary>
    public bool IsHeld(int i) => held[i];
}
