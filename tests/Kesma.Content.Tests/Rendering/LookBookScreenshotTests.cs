using Kesma.Content.Tests.Window;
using Raylib_cs;

namespace Kesma.Content.Tests.Rendering;

/// <summary>
/// Runs the real executable under a virtual X display, opens the look-book and checks the picture it
/// takes: sampled colours of elements whose place is known, and no magenta (the missing-shader colour).
/// </summary>
public sealed class LookBookScreenshotTests
{
    static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);

    [Fact]
    public async Task The_look_book_shows_sky_sea_grass_banner_and_buttons_without_magenta()
    {
        var xvfb = Find("xvfb-run");
        if (xvfb == null)
        {
            // CI installs xvfb; a machine without it cannot run this check, and says so.
            Console.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install xvfb xauth); the look-book screenshot was not checked.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("kesma-shot-");
        try
        {
            var shot = Path.Combine(dir.FullName, "look-book.png");
            await GameShot.Run(shot, dir.FullName, "1280x720", "--scene", "look-book", "--frames", "60",
                               "--fixed-dt", "0.0166667", "--window", "1280x720");
            Assert.True(File.Exists(shot), "no screenshot was written");

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, image.Width);
                Assert.Equal(720, image.Height);
                Color At(int x, int y) => Raylib.GetImageColor(image, x, y);

                // The banner across the top, left of its text: the accent orange (255 170 40).
                Near(At(420, 153), 255, 170, 40, 12);
                // The play button, bottom right, left of its label: light grass (128 200 90).
                Near(At(1075, 653), 128, 200, 90, 12);
                // The counters' white chip, top left, between icon and number.
                Assert.True(At(70, 25).R > 235 && At(70, 25).B > 235, $"counter chip is {At(70, 25)}");
                // Open sky at the very top is blue over white, never black.
                var sky = At(640, 4);
                Assert.True(sky.B > 200 && sky.B >= sky.R, $"sky is {sky}");
                // The island's grass in the lower middle.
                var grass = At(640, 560);
                Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"grass is {grass}");
                // The sea on the left edge: more blue-green than red.
                var sea = At(8, 360);
                Assert.True(sea.B > sea.R + 40 && sea.G > sea.R + 40, $"sea is {sea}");

                Assert.Equal(0, GameShot.Magenta(image));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    static void Near(Color c, int r, int g, int b, int tolerance) =>
        Assert.True(Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance,
            $"expected about ({r}, {g}, {b}), got ({c.R}, {c.G}, {c.B})");
}
