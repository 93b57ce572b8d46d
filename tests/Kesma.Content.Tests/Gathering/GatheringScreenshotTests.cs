using Kesma.Content.Tests.Window;
using Raylib_cs;

namespace Kesma.Content.Tests.Gathering;

/// <summary>
/// The gathering tester in a real window: a little over two seconds in, the driver has felled an oak and
/// knocked on the slate, so the slate's red hardness sign stands over it to the right of the middle, and
/// nothing shows the missing-shader magenta.
/// </summary>
public sealed class GatheringScreenshotTests
{
    [Fact]
    public async Task The_slates_hardness_sign_shows_over_it_after_a_weak_knock()
    {
        if (XvfbScript.missingTools != null)
        {
            Console.WriteLine("SKIPPED: " + XvfbScript.missingTools + "; the gathering screenshot was not checked.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("kesma-gathering-");
        try
        {
            var shot = Path.Combine(dir.FullName, "gathering.png");
            var script = Path.Combine(dir.FullName, "tap.txt");
            File.WriteAllText(script, "0.2 tap 0.5 0.5\n");
            await GameShot.Run(shot, dir.FullName, "1280x720", "--scene", "gathering", "--play", script, "--frames", "133", "--window", "1280x720");

            var image = Raylib.LoadImage(shot);
            try
            {
                Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
                int red = 0, magenta = 0;
                for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = At(x, y);
                    if (c.R > 240 && c.B > 240 && c.G < 30) magenta++;
                    // The sign's red, in the upper right quarter where the slate stands.
                    if (x > image.Width / 2 && y < image.Height / 2 && c.R > 150 && c.G < 110 && c.B < 100) red++;
                }
                Assert.Equal(0, magenta);
                Assert.True(red > 300, $"only {red} red samples: no hardness sign");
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
