namespace Kesma.Platform.Input;

/// <summary>
/// Keys held this frame, by their plain names ("W", "Up", "Space"). The desktop window and scripted runs
/// feed it; game code only reads it.
/// </summary>
public static class Keyboard
{
    // Sized up front: the first key of a run must not grow the sets inside a frame.
    static readonly HashSet<string> down = new(16, StringComparer.OrdinalIgnoreCase);
    static readonly HashSet<string> pressedThisFrame = new(16, StringComparer.OrdinalIgnoreCase);
    static readonly HashSet<string> pendingDown = new(16, StringComparer.OrdinalIgnoreCase);
    static readonly HashSet<string> pendingUp = new(16, StringComparer.OrdinalIgnoreCase);

    public static bool IsDown(string key) => down.Contains(key);

    /// <summary>True only in the frame the key went down.</summary>
    public static bool WasPressed(string key) => pressedThisFrame.Contains(key);

    public static bool anyDown => down.Count > 0;

    /// <summary>True in a frame in which some key went down.</summary>
    public static bool anyPressedThisFrame => pressedThisFrame.Count > 0;

    public static void Press(string key)
    {
        pendingUp.Remove(key);
        pendingDown.Add(key);
    }

    public static void Release(string key) => pendingUp.Add(key);

    /// <summary>The interface took this frame's press of the key (a button bound to it clicked): nobody else sees it pressed.</summary>
    internal static void TakePress(string key) => pressedThisFrame.Remove(key);

    /// <summary>Applies the presses and releases since the last frame.</summary>
    internal static void Sample()
    {
        pressedThisFrame.Clear();
        foreach (var k in pendingDown)
            if (down.Add(k)) pressedThisFrame.Add(k);
        foreach (var k in pendingUp) down.Remove(k);
        pendingDown.Clear();
        pendingUp.Clear();
    }

    internal static void Reset()
    {
        down.Clear();
        pressedThisFrame.Clear();
        pendingDown.Clear();
        pendingUp.Clear();
    }
}
