using System.Globalization;
using Kesma.Content;
using Kesma.Testing;

namespace Kesma.Content.Tests.Cli;

/// <summary>
/// Where a play script presses a row of the pause or settings panel, found on stage one in a test host of the
/// executable's default window (1280x720), so scripts follow the layout instead of pinning numbers.
/// </summary>
internal static class PanelPoint
{
    /// <summary>
    /// "x y" for a script's tap (fractions of the window, y from the top) at the last of <paramref name="path"/>,
    /// after Esc and a tap on each row before it.
    /// </summary>
    public static string Of(params string[] path)
    {
        var (x, y) = Fractions(1280, 720, path);
        return string.Create(CultureInfo.InvariantCulture, $"{x:0.0000} {y:0.0000}");
    }

    /// <summary>The same point in whole pixels of a <paramref name="width"/> by <paramref name="height"/> window, y from the top (for xdotool).</summary>
    public static (int x, int y) Pixels(int width, int height, params string[] path)
    {
        var (x, y) = Fractions(width, height, path);
        return ((int)MathF.Round(x * width), (int)MathF.Round(y * height));
    }

    static (float x, float y) Fractions(int width, int height, string[] path)
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.host.SetScreenSize(width, height);
        t.Step(5);
        t.TapAt(t.Pixels(0.5f, 0.5f));
        t.TapKey("ESCAPE");
        t.Step(30); // the card rises into place
        for (int i = 0; i < path.Length - 1; i++)
        {
            t.Tap(t.Find(path[i]));
            t.Step(30);
        }
        var p = t.PressPoint(t.Find(path[^1]));
        return (p.X / width, 1f - p.Y / height);
    }
}
