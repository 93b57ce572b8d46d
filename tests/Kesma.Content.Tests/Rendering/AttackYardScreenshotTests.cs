using Kesma.Content.Tests.Window;
using Raylib_cs;

namespace Kesma.Content.Tests.Rendering;

/// <summary>
/// A swing in a real window: the attack yard under a virtual X display, the player dragged up to the first
/// dummy, the picture taken mid-swing. The sword's bright steel must show beside the player's blue shirt in the
/// middle of the picture, over the grass, with no magenta anywhere.
/// </summary>
public sealed class AttackYardScreenshotTests
{
    [Fact]
    public async Task The_player_swings_the_sword_at_the_dummy_in_a_real_window()
    {
        if (XvfbScript.missingTools != null)
        {
            Console.WriteLine("SKIPPED: " + XvfbScript.missingTools + "; the attack yard screenshot was not checked.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("kesma-swing-");
        try
        {
            var shot = Path.Combine(dir.FullName, "swing.png");
            var script = Path.Combine(dir.FullName, "walk.play");
            // A tap starts the level; the drag walks north at the dummy (the yard's camera looks from the south-west).
            File.WriteAllText(script, "0.20 tap 0.5 0.5\n0.50 down 0.5 0.7\n0.55 move 0.55 0.593\n3.00 up\n");
            await GameShot.Run(shot, dir.FullName, "1280x720", "--scene", "attack-yard", "--play", script,
                               "--frames", "220", "--fixed-dt", "0.0166667", "--window", "1280x720");

            var image = Raylib.LoadImage(shot);
            try
            {
                Color At(int x, int y) => Raylib.GetImageColor(image, x, y);
                int steel = 0, shirt = 0;
                for (int y = 150; y < 450; y++)
                for (int x = 500; x < 860; x++)
                {
                    var c = At(x, y);
                    if (c.R > 150 && c.G > 150 && c.B > 170 && c.B >= c.R && c.B - c.R < 60) steel++;
                    if (c.B > 150 && c.R < 110 && c.B > c.G + 40) shirt++;
                }
                Assert.True(shirt > 300, $"the player's shirt covers only {shirt} pixels in the middle");
                Assert.True(steel > 120, $"the sword's steel covers only {steel} pixels in the middle");
                Assert.Equal(0, GameShot.Magenta(image));
                var grass = At(200, 500);
                Assert.True(grass.G > grass.R + 40 && grass.G > grass.B + 40, $"the yard's grass is {grass}");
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
