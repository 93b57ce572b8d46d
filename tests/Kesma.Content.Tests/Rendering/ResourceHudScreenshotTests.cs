using Kesma.Content.Tests.Window;
using Raylib_cs;

namespace Kesma.Content.Tests.Rendering;

/// <summary>
/// The counter HUD in a real window: the resource counter tester runs under a virtual X display a second
/// after its first gain, and the picture must show the lumber counter's dark chip and its log icon in the
/// top-left corner over the sand, with no magenta anywhere.
/// </summary>
public sealed class ResourceHudScreenshotTests
{
    [Fact]
    public async Task The_first_counter_shows_in_the_top_left_corner_with_its_icon()
    {
        if (XvfbScript.missingTools != null)
        {
            Console.WriteLine("SKIPPED: " + XvfbScript.missingTools + "; the counter HUD screenshot was not checked.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("kesma-hud-");
        try
        {
            var shot = Path.Combine(dir.FullName, "hud.png");
            await GameShot.Run(shot, dir.FullName, "1280x720", "--scene", "resource-counters",
                               "--frames", "60", "--fixed-dt", "0.0166667", "--window", "1280x720");

            var image = Raylib.LoadImage(shot);
            try
            {
                Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
                // 1280×720 is two thirds of the 1920×1080 layout: the first chip spans x 21-168, y 21-85.
                var chip = At(150, 53);
                var sand = At(300, 53); // right of the chip
                Assert.True(chip.R < sand.R - 60 && chip.G < sand.G - 60, $"chip {chip} against sand {sand}");
                // The log's cut face, right of its dark heart: warm wood, red over green over blue.
                var wood = At(63, 53);
                Assert.True(wood.R > wood.G && wood.G > wood.B && wood.R > 150, $"log icon is {wood}");
                // Nothing below the first two chips yet: plain sand.
                var below = At(60, 260);
                Assert.True(Math.Abs(below.R - sand.R) < 12 && Math.Abs(below.B - sand.B) < 12, $"below the counters is {below}");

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
}
