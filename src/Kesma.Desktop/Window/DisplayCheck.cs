using System.Globalization;
using System.Net.Sockets;

namespace Kesma.Desktop.Window;

/// <summary>
/// Finds out, before the window library is touched, whether there is a display to open a window on. Without
/// one, the library prints its own warnings and goes on into GL calls that crash the process; knocking on the
/// X server's door ourselves gives the player one line instead. Only the door and the server's greeting are
/// tried, on a socket of our own (the cookie the library would show, then the server's yes or no), not an Xlib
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
        var knock = Knock(name, greet: true);
        if (!knock.answers) return $"{noDisplay} (the display '{name}' does not answer)";
        return knock.refusal is string why ? $"{noDisplay} (the display '{name}' refused the connection: {why})" : null;
    }

    /// <summary>True when the X server that <paramref name="display"/> ("[host]:number[.screen]") names takes a connection.</summary>
    public static bool Answers(string display) => Knock(display, greet: false).answers;

    /// <param name="answers">The server's socket took the connection.</param>
    /// <param name="refusal">The server said no to the greeting the window library would give it, in its words; null when it said yes, said nothing in time, or might say yes to the library.</param>
    public readonly record struct KnockResult(bool answers, string? refusal);

    public static KnockResult Knock(string display, bool greet) => Knock(display, greet, XAuthority.FilePath());

    /// <param name="authorityFile">The user's authority file (none: no cookie to show).</param>
    public static KnockResult Knock(string display, bool greet, string? authorityFile)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return default;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return default;
        // A path in front of the colon is a socket of its own (as some systems hand out).
        if (host.StartsWith('/')) return KnockUnix(display[..colon], number, greet, authorityFile);
        if (host is "" or "unix")
        {
            var knock = KnockUnix($"/tmp/.X11-unix/X{number}", number, greet, authorityFile);
            return knock.answers ? knock : KnockUnix($"\0/tmp/.X11-unix/X{number}", number, greet, authorityFile);
        }
        return KnockTcp(host, 6000 + number, number, greet, authorityFile);
    }

    // A local display is knocked on through the system's own calls: the managed sockets took tens of
    // milliseconds to ready themselves at start-up, on the way to the window.
    static unsafe KnockResult KnockUnix(string path, int number, bool greet, string? authorityFile)
    {
        if (!path.StartsWith('\0') && !File.Exists(path)) return default;
        // struct sockaddr_un: the family, then the path (an abstract one keeps its leading zero and no end mark).
        const int pathRoom = 108, afUnix = 1, sockStream = 1, sockCloexec = 0x80000;
        var address = stackalloc byte[2 + pathRoom];
        new Span<byte>(address, 2 + pathRoom).Clear();
        address[0] = afUnix;
        int length = System.Text.Encoding.UTF8.GetByteCount(path);
        if (length >= pathRoom) return default;
        System.Text.Encoding.UTF8.GetBytes(path, new Span<byte>(address + 2, pathRoom));
        int size = 2 + length + (path.StartsWith('\0') ? 0 : 1);
        int socket = SystemCalls.socket(afUnix, sockStream | sockCloexec, 0);
        if (socket < 0) return default;
        try
        {
            if (SystemCalls.connect(socket, address, size) != 0) return default;
            if (!greet) return new KnockResult(true, null);
            var refusal = GreetLocal(socket, number, authorityFile, out bool welcomed);
            if (welcomed)
            {
                Hold(socket, null);
                socket = -1;
            }
            return new KnockResult(true, refusal);
        }
        finally
        {
            if (socket >= 0) SystemCalls.close(socket);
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

    static KnockResult KnockTcp(string host, int port, int number, bool greet, string? authorityFile)
    {
        Socket? socket = null;
        try
        {
            socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            if (!socket.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) || !socket.Connected) return default;
            if (!greet) return new KnockResult(true, null);
            var refusal = GreetTcp(socket, number, authorityFile, out bool welcomed);
            if (welcomed)
            {
                Hold(-1, socket);
                socket = null;
            }
            return new KnockResult(true, refusal);
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return default;
        }
        finally
        {
            socket?.Dispose();
        }
    }
}
