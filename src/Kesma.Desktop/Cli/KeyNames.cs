namespace Kesma.Desktop.Cli;

/// <summary>The key names a play script may use: the window's key names without their prefix.</summary>
public static class KeyNames
{
    static readonly HashSet<string> named = new(StringComparer.OrdinalIgnoreCase)
    {
        "SPACE", "ENTER", "ESCAPE", "TAB", "BACKSPACE", "UP", "DOWN", "LEFT", "RIGHT",
        "LEFT_SHIFT", "RIGHT_SHIFT", "LEFT_CONTROL", "RIGHT_CONTROL", "LEFT_ALT", "RIGHT_ALT",
        "F1", "F2", "F3", "F4", "F5", "F6", "F7", "F8", "F9", "F10", "F11", "F12",
    };

    public static bool IsKnown(string name) =>
        named.Contains(name) || (name.Length == 1 && char.IsAsciiLetterOrDigit(name[0]));

    /// <summary>Upper case, as the keyboard state stores them.</summary>
    public static string Normalise(string name) => name.ToUpperInvariant();
}
