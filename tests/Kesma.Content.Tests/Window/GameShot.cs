using System.Diagnostics;
using Raylib_cs;

namespace Kesma.Content.Tests.Window;

/// <summary>Runs the real game under its own Xvfb server until it writes its screenshot, and reads what it drew.</summary>
static class GameShot
{
    /// <summary>Runs the game with these arguments, its picture going to <paramref name="shot"/> and its files to <paramref name="dataDir"/>; fails with the game's output when it does not exit cleanly.</summary>
    public static Task Run(string shot, string dataDir, string screen, params string[] arguments) =>
        RunWith(new Dictionary<string, string>(), shot, dataDir, screen, arguments);

    /// <summary>As <see cref="Run"/>, with these variables set in the game's environment.</summary>
    public static async Task RunWith(IReadOnlyDictionary<string, string> environment, string shot, string dataDir, string screen, params string[] arguments)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", XvfbScript.game })
            psi.ArgumentList.Add(a);
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--screenshot", shot, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        var (exitCode, output) = await XvfbScript.RunToEnd(psi);
        Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
    }

    /// <summary>How many of every other pixel, both ways, show the missing-shader magenta.</summary>
    public static int Magenta(Image image)
    {
        int magenta = 0;
        for (int y = 0; y < image.Height; y += 2)
        for (int x = 0; x < image.Width; x += 2)
        {
            var c = Raylib.GetImageColor(image, x, y);
            if (c.R > 240 && c.B > 240 && c.G < 30) magenta++;
        }
        return magenta;
    }
}
