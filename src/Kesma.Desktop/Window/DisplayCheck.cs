using System.Globalization;
using System.Net.Sockets;

namespace Kesma.Desktop.Window;

/// <summary>
/// Finds out, before the window library is touched, whether there is a display to open a window on. Without
/// one, the library prints its own warnings and goes on into GL calls that crash the process; knocking on the
/// X server's door ourselves gives the player one line instead. Only the door is tried (the socket), not a
/// session: an Xlib connection of our own beside the window library's made some of its starts crash.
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
        return Answers(name) ? null : $"{noDisplay} (the display '{name}' does not answer)";
    }

    /// <summary>True when the X server that <paramref name="display"/> ("[host]:number[.screen]") names takes a connection.</summary>
    public static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        // A path in front of the colon is a socket of its own (as some systems hand out).
        if (host.StartsWith('/')) return TryUnix(display[..colon]);
        if (host is "" or "unix")
            return TryUnix($"/tmp/.X11-unix/X{number}") || TryUnix($"\0/tmp/.X11-unix/X{number}");
        return TryTcp(host, 6000 + number);
    }

    static bool TryUnix(string path)
    {
        try
        {
            if (!path.StartsWith('\0') && !File.Exists(path)) return false;
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static bool TryTcp(string host, int port)
    {
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            return socket.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && socket.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
