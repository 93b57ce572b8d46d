using System.Buffers.Binary;
using System.Text;

namespace Kesma.Desktop.Window;

/// <summary>
/// The cookie the window library will show an X server, read from the user's authority file ($XAUTHORITY, else
/// ~/.Xauthority) by the rules the X client libraries use: an entry for this display number (or for any number),
/// for this machine's name (or for any address), of the one protocol a client can send without more work,
/// "MIT-MAGIC-COOKIE-1".
/// </summary>
public static class XAuthority
{
    public const string cookieProtocol = "MIT-MAGIC-COOKIE-1";

    // Address families of the file's entries.
    const ushort familyLocal = 256, familyWild = 65535;

    // Far larger than any real file; a bigger one is not read at all.
    const long largestFile = 1 << 20;

    /// <param name="cookie">The cookie to send, or null to send none.</param>
    /// <param name="fileHasOthers">
    /// The file holds entries for this display that were not used (another address family or protocol): a client
    /// library might find a way in with one of those, so a refusal of our greeting does not prove it will fail.
    /// </param>
    public readonly record struct Lookup(byte[]? cookie, bool fileHasOthers);

    /// <summary>Where the user's authority file is, or null when neither $XAUTHORITY nor $HOME says.</summary>
    public static string? FilePath()
    {
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } named) return named;
        return Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home ? Path.Combine(home, ".Xauthority") : null;
    }

    public readonly record struct Entry(ushort family, byte[] address, string number, string protocol, byte[] data);

    /// <summary>Every whole entry of the file; none when it is missing, unreadable or absurdly large. A cut-off end is left out.</summary>
    public static List<Entry> ReadEntries(string? path)
    {
        var entries = new List<Entry>();
        if (path == null) return entries;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > largestFile) return entries;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return entries;
        }
        var rest = bytes.AsSpan();
        while (rest.Length >= 2)
        {
            var family = BinaryPrimitives.ReadUInt16BigEndian(rest);
            rest = rest[2..];
            if (!Field(ref rest, out var address) || !Field(ref rest, out var number)
                || !Field(ref rest, out var protocol) || !Field(ref rest, out var data))
                break;
            entries.Add(new Entry(family, address, Encoding.ASCII.GetString(number), Encoding.ASCII.GetString(protocol), data));
        }
        return entries;
    }

    // A field is its length (two bytes, most significant first) and that many bytes.
    static bool Field(ref Span<byte> rest, out byte[] value)
    {
        value = [];
        if (rest.Length < 2) return false;
        int length = BinaryPrimitives.ReadUInt16BigEndian(rest);
        if (rest.Length < 2 + length) return false;
        value = rest.Slice(2, length).ToArray();
        rest = rest[(2 + length)..];
        return true;
    }

    /// <summary>The first entry that fits, as the client libraries choose; and whether others for this display were passed over.</summary>
    public static Lookup Find(IReadOnlyList<Entry> entries, int number, string machineName)
    {
        var wanted = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var machine = Encoding.ASCII.GetBytes(machineName);
        byte[]? cookie = null;
        bool others = false;
        foreach (var e in entries)
        {
            // An entry without a number serves every display of its address.
            if (e.number.Length > 0 && e.number != wanted) continue;
            bool here = e.family == familyWild || (e.family == familyLocal && e.address.AsSpan().SequenceEqual(machine));
            if (cookie == null && here && e.protocol == cookieProtocol) cookie = e.data;
            else others = true;
        }
        return new Lookup(cookie, others);
    }
}
