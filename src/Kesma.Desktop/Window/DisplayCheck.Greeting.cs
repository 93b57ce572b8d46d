using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Kesma.Desktop.Window;

/// <summary>
/// The X server's greeting: a client opens with its byte order, the protocol version and a cookie, and the server
/// answers yes (the screens follow), no (with its reason) or "tell me more". A server that wants a cookie the
/// user's authority file does not hold says no here, where the window library would only print two warnings and
/// crash in its first GL call.
/// </summary>
public static partial class DisplayCheck
{
    // Long enough for a busy machine's server; a server silent for longer is left to the window library.
    const int answerWaitMs = 1000;

    const byte failed = 0, success = 1;

    /// <summary>The greeting the client libraries send: least significant byte first, protocol 11.0, the cookie if any.</summary>
    public static byte[] SetupRequest(byte[]? cookie)
    {
        var name = cookie == null ? [] : Encoding.ASCII.GetBytes(XAuthority.cookieProtocol);
        var data = cookie ?? [];
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        return request;
    }

    static int Padded(int length) => (length + 3) & ~3;

    /// <summary>
    /// The server's no, in its words (made printable), from the first bytes of its answer; null for a yes, for
    /// "tell me more" and for an answer cut short.
    /// </summary>
    public static string? Refusal(ReadOnlySpan<byte> answer)
    {
        if (answer.Length < 8 || answer[0] != failed) return null;
        int reasonLength = Math.Min(answer[1], answer.Length - 8);
        var reason = new StringBuilder(reasonLength);
        foreach (var b in answer.Slice(8, reasonLength))
            reason.Append(b is >= 0x20 and < 0x7f ? (char)b : ' ');
        var text = reason.ToString().Trim();
        return text.Length > 0 ? text : "no reason given";
    }

    // A server whose last client leaves starts itself over (tens of milliseconds on Xvfb), and the window library's
    // connection would wait for that: a welcomed greeting stays connected until the window is open.
    static readonly object heldLock = new();
    static int heldSocket = -1;
    static Socket? heldTcp;

    static void Hold(int socket, Socket? tcp)
    {
        lock (heldLock)
        {
            LetGoLocked();
            heldSocket = socket;
            heldTcp = tcp;
        }
    }

    /// <summary>Closes the connection a welcomed greeting kept: call once the window library has its own (or gave up).</summary>
    public static void LetGo()
    {
        lock (heldLock) LetGoLocked();
    }

    static void LetGoLocked()
    {
        if (heldSocket >= 0) SystemCalls.close(heldSocket);
        heldSocket = -1;
        heldTcp?.Dispose();
        heldTcp = null;
    }

    /// <summary>Whether a no from the server means the window library will be refused too.</summary>
    static bool Certain(XAuthority.Lookup lookup) => lookup.cookie != null || !lookup.fileHasOthers;

    /// <summary>
    /// Reads the server's answer through <paramref name="receive"/> (into the buffer from the offset; 0 or less
    /// once nothing more comes) as far as it is needed: the header, and a refusal's reason.
    /// </summary>
    /// <param name="welcomed">The server said yes: the connection is a client of its now.</param>
    static string? ReadAnswer(Func<byte[], int, int> receive, out bool welcomed)
    {
        // The header (8 bytes) and a reason of at most 255.
        var answer = new byte[8 + 255];
        int got = 0;
        while (got < answer.Length)
        {
            var n = receive(answer, got);
            if (n <= 0) break;
            got += n;
            if (got >= 8 && (answer[0] != failed || got >= 8 + answer[1])) break;
        }
        welcomed = got >= 8 && answer[0] == success;
        return Refusal(answer.AsSpan(0, got));
    }

    /// <param name="welcomed">The server said yes: the connection is a client of its now.</param>
    static unsafe string? GreetLocal(int socket, int number, string? authorityFile, out bool welcomed)
    {
        welcomed = false;
        var lookup = XAuthority.Find(XAuthority.ReadEntries(authorityFile), number, HostName());
        if (!Certain(lookup)) return null;
        // struct timeval: seconds and microseconds, each a long.
        var wait = stackalloc long[2] { answerWaitMs / 1000, answerWaitMs % 1000 * 1000 };
        const int solSocket = 1, soRcvtimeo = 20, soSndtimeo = 21;
        SystemCalls.setsockopt(socket, solSocket, soRcvtimeo, wait, 2 * sizeof(long));
        SystemCalls.setsockopt(socket, solSocket, soSndtimeo, wait, 2 * sizeof(long));
        var request = SetupRequest(lookup.cookie);
        fixed (byte* r = request)
            if (SystemCalls.write(socket, r, request.Length) != request.Length) return null;
        return ReadAnswer((buffer, offset) =>
        {
            fixed (byte* b = buffer) return (int)SystemCalls.read(socket, b + offset, buffer.Length - offset);
        }, out welcomed);
    }

    static string? GreetTcp(Socket socket, int number, string? authorityFile, out bool welcomed)
    {
        welcomed = false;
        // Over the network the library picks its cookie by the server's address, which is not looked for here:
        // only a file with nothing at all for this display makes a no certain.
        var lookup = XAuthority.Find(XAuthority.ReadEntries(authorityFile), number, HostName());
        if (lookup.cookie != null || lookup.fileHasOthers) return null;
        socket.ReceiveTimeout = answerWaitMs;
        socket.SendTimeout = answerWaitMs;
        try
        {
            socket.Send(SetupRequest(null));
            return ReadAnswer((buffer, offset) => socket.Receive(buffer, offset, buffer.Length - offset, SocketFlags.None), out welcomed);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    /// <summary>The machine's full name, as the client libraries look it up in the authority file.</summary>
    static unsafe string HostName()
    {
        var name = stackalloc byte[256];
        if (SystemCalls.gethostname(name, 255) != 0) return Environment.MachineName;
        name[255] = 0;
        var text = new ReadOnlySpan<byte>(name, 256);
        return Encoding.ASCII.GetString(text[..text.IndexOf((byte)0)]);
    }

    static partial class SystemCalls
    {
        [System.Runtime.InteropServices.LibraryImport("libc")]
        internal static unsafe partial int setsockopt(int socket, int level, int option, void* value, int length);

        [System.Runtime.InteropServices.LibraryImport("libc")]
        internal static unsafe partial nint write(int socket, byte* buffer, nint count);

        [System.Runtime.InteropServices.LibraryImport("libc")]
        internal static unsafe partial nint read(int socket, byte* buffer, nint count);

        [System.Runtime.InteropServices.LibraryImport("libc")]
        internal static unsafe partial int gethostname(byte* name, nint length);
    }
}
