namespace Kesma.Desktop.Window;

/// <summary>
/// Decides when the window's focus pauses or resumes the game. Only a change from focused to unfocused is
/// a loss: a window that never had focus (Xvfb without a window manager) runs on, and counted, scripted and
/// screenshot runs never pause at all.
/// </summary>
public sealed class FocusWatch(bool neverPause)
{
    public enum Change { None, Pause, Resume }

    bool hadFocus;
    bool pausedByUs;

    public Change Update(bool focused)
    {
        if (focused)
        {
            hadFocus = true;
            if (!pausedByUs) return Change.None;
            pausedByUs = false;
            return Change.Resume;
        }
        if (!hadFocus || neverPause || pausedByUs) return Change.None;
        pausedByUs = true;
        return Change.Pause;
    }
}
