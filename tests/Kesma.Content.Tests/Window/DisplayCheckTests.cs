using System.Net.Sockets;
using Kesma.Desktop.Window;

namespace Kesma.Content.Tests.Window;

/// <summary>Knocking on a local display's door before the window library is touched.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("kesma-display-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, bool> Doors => new()
    {
        { "a socket that listens", true },
        { "an abstract socket that listens", true },
        { "a socket nobody listens on", false },
        { "a plain file", false },
        { "nothing there", false },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void A_display_answers_only_when_its_socket_takes_a_connection(string door, bool answers)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(folder, "X0");
        // X servers also listen on an abstract socket named after their number; one far above any real display's.
        int number = 20_000 + Random.Shared.Next(10_000);
        var display = path + ":0";
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (door)
        {
            case "a socket that listens":
                socket.Bind(new UnixDomainSocketEndPoint(path));
                socket.Listen();
                break;
            case "an abstract socket that listens":
                socket.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
                socket.Listen();
                display = $":{number}";
                break;
            case "a socket nobody listens on":
                socket.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "a plain file":
                File.WriteAllText(path, "");
                break;
        }

        // A path before the colon names the socket itself, as some systems hand displays out.
        Assert.Equal(answers, DisplayCheck.Answers(display));
    }
}
