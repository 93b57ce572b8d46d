using System.Runtime.InteropServices;

namespace Kesma.Desktop.Window;

/// <summary>
/// Finds out, before the window library is touched, whether there is a display to open a window on. Without
/// one, the library prints its own warnings and goes on into GL calls that crash the process; asking the X
/// server ourselves gives the player one line instead.
/// </summary>
public static class DisplayCheck
{
    public const string noDisplay = "no display: run under a desktop session, or use --headless";

    /// <summary>Why no window can be opened, or null when a display answers (or the system is not one we can ask).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return noDisplay;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return $"{noDisplay} (the display '{name}' does not answer)";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The window library loads the same X library; without it no window opens either.
            return $"{noDisplay} (the X11 library libX11 is missing)";
        }
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
