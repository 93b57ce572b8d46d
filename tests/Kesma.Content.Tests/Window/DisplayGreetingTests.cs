/*
 * Tests the greeting sent to an X server and the lookup of its cookie in an authority file. The
 * main test writes such a file, plays the server on a Unix socket in a background task, lets
 * DisplayCheck.Knock connect, and compares the bytes the server heard and the refusal Knock
 * returns with the table. Entry and Answer build the two binary formats by hand, and Pad gives the
 * four-byte rounding used on both sides. The remaining tests call XAuthority directly, without a
 * socket. A knock may keep its connection open, so LetGo has to follow it.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Kesma.Desktop.Window;

namespace Kesma.Content.Tests.Window;

/// <summary>
/// Greeting an X server before the window library does: the cookie from the user's authority file, and the
/// server's no turned into the one line a player reads, only where the library would be refused too.
/// </summary>
public sealed class DisplayGreetingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("kesma-greet-").FullName;

    /// <summary>
    /// LetGo drops a connection a failed test may have left open, before the folder with its socket
    /// goes. It also runs after tests that never knocked.
    /// </summary>
    public void Dispose()
    {
        DisplayCheck.LetGo();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Address families of an authority entry, written as two bytes: wild matches whatever the
    /// machine, local only the machine named in the address.
    /// </summary>
    const ushort wild = 65535, local = 256;
    static readonly byte[] cookie = Enumerable.Range(1, 16).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// Builds one authority entry: the family, then address, display number, protocol and data,
    /// each with a two-byte length before it. The high byte comes first, so the number "3" is
    /// written as 0, 1, '3'.
    /// </summary>
    static byte[] Entry(ushort family, string address, string number, string protocol, byte[] data)
    {
        var bytes = new List<byte>();
        void Field(byte[] value)
        {
            bytes.Add((byte)(value.Length >> 8));
            bytes.Add((byte)value.Length);
            bytes.AddRange(value);
        }
        bytes.Add((byte)(family >> 8));
        bytes.Add((byte)family);
        Field(Encoding.ASCII.GetBytes(address));
        Field(Encoding.ASCII.GetBytes(number));
        Field(Encoding.ASCII.GetBytes(protocol));
        Field(data);
        return bytes.ToArray();
    }

    /// <summary>
    /// Builds the server's reply: an 8-byte head, then the reason filled up to a multiple of four.
    /// The head holds the reason's true length and the padded size in units of four: 30 characters
    /// are padded to 32 and counted as 8. The length is one byte, so a reason must stay under 256
    /// characters.
    /// </summary>
    static byte[] Answer(byte status, string reason = "")
    {
        var text = Encoding.ASCII.GetBytes(reason);
        var padded = (text.Length + 3) & ~3;
        var answer = new byte[8 + padded];
        answer[0] = status;
        answer[1] = (byte)text.Length;
        // Little-endian, because the client's greeting opens with 'l', which asks the server for
        // that byte order.
        BinaryPrimitives.WriteUInt16LittleEndian(answer.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(answer.AsSpan(6), (ushort)(padded / 4));
        text.CopyTo(answer, 8);
        return answer;
    }

    const string noCookie = "Authorization required, but no authorization protocol specified";

    public static TheoryData<string, string, bool, string?> Greetings => new()
    {
        // what the server does, what the authority file holds, whether the cookie goes out, the line's reason
        { "refuses", "nothing", false, noCookie },
        { "refuses", "no file", false, noCookie },
        { "refuses", "this display's cookie", true, "Invalid MIT-MAGIC-COOKIE-1 key" },
        { "refuses", "a cookie for every display", true, "Invalid MIT-MAGIC-COOKIE-1 key" },
        { "refuses", "another display's cookie", false, noCookie },
        // The library might get in another way: nothing is claimed and nothing is sent.
        { "refuses", "another protocol for this display", false, null },
        { "refuses", "this display's cookie for another machine", false, null },
        { "accepts", "this display's cookie", true, null },
        { "accepts", "nothing", false, null },
        { "says nothing", "nothing", false, null },
        { "hangs up", "nothing", false, null },
    };

    [Theory]
    [MemberData(nameof(Greetings))]
    public async Task A_server_s_no_is_reported_only_when_the_window_library_would_hear_it_too(string server, string file, bool cookieSent, string? reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var authority = Path.Combine(folder, "authority");
        // The first case puts an entry for display 7 with other data ahead of the right one, so
        // taking the first entry would send the wrong cookie. "no file" falls to the default and
        // is not written below.
        byte[] contents = file switch
        {
            "nothing" => [],
            "this display's cookie" => [.. Entry(wild, "", "7", XAuthority.cookieProtocol, [9, 9]), .. Entry(wild, "", "3", XAuthority.cookieProtocol, cookie)],
            "a cookie for every display" => Entry(wild, "", "", XAuthority.cookieProtocol, cookie),
            "another display's cookie" => Entry(wild, "", "4", XAuthority.cookieProtocol, cookie),
            "another protocol for this display" => Entry(wild, "", "3", "XDM-AUTHORIZATION-1", cookie),
            "this display's cookie for another machine" => Entry(local, "not-this-machine.example", "3", XAuthority.cookieProtocol, cookie),
            _ => [],
        };
        if (file != "no file") File.WriteAllBytes(authority, contents);

        var socketPath = Path.Combine(folder, "X3");
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(socketPath));
        // The socket listens before the task starts and before the knock, so the connection cannot
        // come too early.
        listener.Listen();
        var heard = new List<byte>();
        bool hungUpAtOnce = false;
        var serving = Task.Run(() =>
        {
            using var client = listener.Accept();
            client.ReceiveTimeout = 3000;
            var buffer = new byte[512];
            try
            {
                // The greeting is 12 bytes and the padded protocol name and cookie; a client that sends none hangs up.
                while (heard.Count < 12 || heard.Count < 12 + Pad(heard[6] | heard[7] << 8) + Pad(heard[8] | heard[9] << 8))
                {
                    var n = client.Receive(buffer);
                    if (n <= 0) return;
                    heard.AddRange(buffer.AsSpan(0, n));
                }
            }
            catch (SocketException)
            {
                return;
            }
            switch (server)
            {
                case "refuses":
                    // A name length of zero means that no cookie was offered, so the reason sent
                    // depends on what the client really did.
                    client.Send(Answer(0, heard[6] == 0 ? noCookie : "Invalid MIT-MAGIC-COOKIE-1 key"));
                    break;
                case "accepts":
                    // Status 1 is the welcome. The poll then waits up to 0.3 seconds, and a socket
                    // that is readable with nothing to read has been closed by the other side.
                    client.Send(Answer(1));
                    // A server whose only client leaves starts over, and the window library would wait for it.
                    hungUpAtOnce = client.Poll(300_000, SelectMode.SelectRead) && client.Available == 0;
                    break;
                case "says nothing":
                    // Keeps the connection open without a byte in reply, so the knock has to give
                    // up by itself and report no refusal.
                    Thread.Sleep(1500);
                    break;
                case "hangs up":
                    break;
            }
        });

        var knock = DisplayCheck.Knock(socketPath + ":3", greet: true, File.Exists(authority) ? authority : Path.Combine(folder, "missing"));
        // The task fills heard and hungUpAtOnce, so it must end before they are read. LetGo comes
        // after it, or the test itself would close the connection the server is watching.
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
        DisplayCheck.LetGo();

        // Taking the connection already counts as an answer, even when the server then refuses,
        // hangs up or stays silent.
        Assert.True(knock.answers);
        Assert.Equal(reason, knock.refusal);
        Assert.False(hungUpAtOnce, "a welcomed greeting hung up before the window library connected");
        if (cookieSent)
        {
            Assert.Equal(XAuthority.cookieProtocol, Encoding.ASCII.GetString(heard.ToArray(), 12, XAuthority.cookieProtocol.Length));
            // The name is 18 bytes padded to 20, so the cookie starts at 12 + 20 = 32.
            Assert.Equal(cookie, heard.Skip(12 + Pad(XAuthority.cookieProtocol.Length)).Take(cookie.Length).ToArray());
        }
        else if (reason == null && server == "refuses")
        {
            Assert.Empty(heard);
        }
        else
        {
            Assert.Equal(12, heard.Count);
            // The greeting without a cookie: byte order 'l', an unused byte, version 11.0 with the
            // low byte first, and zero lengths for name and data.
            Assert.Equal([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0], heard.ToArray());
        }
    }

    /// <summary>
    /// Rounds up to a multiple of four: 18 gives 20, 16 stays 16 and 0 stays 0.
    /// </summary>
    static int Pad(int length) => (length + 3) & ~3;

    [Fact]
    public void An_authority_file_cut_short_keeps_its_whole_entries_and_a_huge_one_is_not_read()
    {
        var path = Path.Combine(folder, "authority");
        var whole = Entry(wild, "", "0", XAuthority.cookieProtocol, cookie);
        // Nine bytes of the second entry are its family, the address "box" with its length, and
        // the length of the number. The file ends just before the number itself.
        File.WriteAllBytes(path, [.. whole, .. Entry(local, "box", "1", XAuthority.cookieProtocol, cookie)[..9]]);

        var entry = Assert.Single(XAuthority.ReadEntries(path));
        Assert.Equal(("0", XAuthority.cookieProtocol), (entry.number, entry.protocol));
        Assert.Equal(cookie, entry.data);

        File.WriteAllBytes(path, [.. whole, .. new byte[(1 << 20) + 1]]);
        // More than a mebibyte of zeros follows a whole entry, and even that entry is not
        // returned: the size rules out the file as a whole.
        Assert.Empty(XAuthority.ReadEntries(path));
    }

    [Theory]
    [InlineData(local, "box", "5", true, false)]
    [InlineData(local, "other-box", "5", false, true)]
    [InlineData(wild, "anything", "5", true, false)]
    [InlineData(local, "box", "", true, false)]
    [InlineData(local, "box", "6", false, false)]
    public void The_cookie_is_the_one_for_this_machine_and_display(ushort family, string address, string number, bool found, bool passedOver)
    {
        // One entry is looked up for display 5 on "box". An empty number fits any display and the
        // wild family any address. Only an entry for the right display on another machine sets
        // fileHasOthers; one for display 6 is simply no match.
        var entries = new List<XAuthority.Entry> { new(family, Encoding.ASCII.GetBytes(address), number, XAuthority.cookieProtocol, cookie) };

        var lookup = XAuthority.Find(entries, 5, "box");

        Assert.Equal(found, lookup.cookie != null);
        Assert.Equal(passedOver, lookup.fileHasOthers);
    }
}
