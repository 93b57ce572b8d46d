using System.Globalization;
using System.Net.Sockets;

namespace Kesma.Desktop.Window;

/// <summary>
/// Finds out, before the window library is touched, whether there is a display to open a window on. Without
/// one, the library prints its own warnings and goes on into GL calls that crash the process; knocking on the
/// X server's door ourselves gives the player one line instead. Only the door is tried (the socket), not a
/// session: an Xlib connection of our own beside the window library's made some of its starts crash.
/// </summary>
public static partial class DisplayCheck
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

    // A local display is knocked on through the system's own calls: the managed sockets took tens of
    // milliseconds to ready themselves at start-up, on the way to the window.
    static unsafe bool TryUnix(string path)
    {
        if (!path.StartsWith('\0') && !File.Exists(path)) return false;
        // struct sockaddr_un: the family, then the path (an abstract one keeps its leading zero and no end mark).
        const int pathRoom = 108, afUnix = 1, sockStream = 1, sockCloexec = 0x80000;
        var address = stackalloc byte[2 + pathRoom];
        new Span<byte>(address, 2 + pathRoom).Clear();
        address[0] = afUnix;
        int length = System.Text.Encoding.UTF8.GetByteCount(path);
        if (length >= pathRoom) return false;
        System.Text.Encoding.UTF8.GetBytes(path, new Span<byte>(address + 2, pathRoom));
        int size = 2 + length + (path.StartsWith('\0') ? 0 : 1);
        int socket = SystemCalls.socket(afUnix, sockStream | sockCloexec, 0);
        if (socket < 0) return false;
        try
        {
            return SystemCalls.connect(socket, address, size) == 0;
        }
        finally
        {
            SystemCalls.close(socket);
        }
    }

    static partial class SystemCalls
    {
        [System.Runtime.InteropServices.LibraryImport("libc")]
        internal static partial int socket(int domain, int type, int protocol);

        [System.Runtime.InteropServices.LibraryImport("libc")]
        internal static unsafe partial int connect(int socket, byte* address, int length);

        [System.Runtime.InteropServices.LibraryImport("libc")]
        internal static partial int close(int socket);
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
