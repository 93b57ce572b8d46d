/*
 * Taps F2 in a real game window from a shell script and checks the pictures saved in the data
 * folder. The script first taps until one picture exists, writes the count so far to a file named
 * before, then makes seven more taps, two of them straight after F11. The test compares the
 * counts, then the pixels of the first two pictures taken after that count. It relies on file
 * names sorting in the order the pictures were taken.
 */
using Raylib_cs;

namespace Kesma.Content.Tests.Window;

/// <summary>The screenshot key in a real window under Xvfb, pressed through xdotool.</summary>
[Collection("Serial")]
public sealed class ScreenshotKeyTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-f2-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Setting KEEPF2 to any value keeps the folder, so the pictures can be looked at after a
        // failure.
        if (Directory.Exists(folder) && Environment.GetEnvironmentVariable("KEEPF2") == null) Directory.Delete(folder, recursive: true);
    }

    string[] Shots() => Directory.Exists(folder) ? Directory.GetFiles(folder, "kesma-*.png").Order().ToArray() : [];

    [Fact]
    public void Every_quick_tap_of_F2_saves_a_picture_without_its_own_toast_in_it_and_so_does_the_press_after_F11()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; F2 was not checked.");
            return;
        }
        // xdotool's key is a press and release sent together: a tap that often falls between two frames.
        XvfbScript.Run(XvfbScript.StartGame($"--stage 1 --frames 3000 --data-dir \"{folder}\"") + $"""

            # The window may still be loading its first scene: press again until a picture appears.
            for i in $(seq 1 20); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              xdotool key --window "$wid" F2
              sleep 0.5
              ls "{folder}"/kesma-*.png >/dev/null 2>&1 && break
            done
            # Past the stage's fade-in and the first toast: the next picture is taken with nothing over the world.
            sleep 3.5
            ls "{folder}"/kesma-*.png | wc -l > "{folder}/before"
            for i in 1 2 3 4 5; do xdotool key --window "$wid" F2; sleep 0.25; done
            xdotool key --window "$wid" F11
            xdotool key --window "$wid" F2
            sleep 1
            xdotool key --window "$wid" F11
            xdotool key --window "$wid" F2
            sleep 1.5
            """ + "\n" + XvfbScript.StopGame);
        var shots = Shots();
        Assert.True(File.Exists(Path.Combine(folder, "before")), "the window never saved a first picture");
        // The count is read back and not assumed to be 1, since the opening loop may tap more than
        // once before it sees a file.
        var before = int.Parse(File.ReadAllText(Path.Combine(folder, "before")).Trim());
        // Five quick taps and one after each of the two F11 presses make 7.
        Assert.Equal(before + 7, shots.Length);
        Assert.All(shots, s => Assert.True(new FileInfo(s).Length > 10_000, $"{s} is too small to be a picture"));

        // The title screen stands still, so where the toast of one picture shows, the next picture (taken
        // 0.25 s later, the toast still up) must look as the first one, taken with no toast up.
        var first = Raylib.LoadImage(shots[before]);
        var next = Raylib.LoadImage(shots[before + 1]);
        try
        {
            // The loop reads both pictures at coordinates taken from the first, so the sizes must
            // agree before it starts.
            Assert.Equal((first.Width, first.Height), (next.Width, next.Height));
            double difference = 0;
            int n = 0;
            // Samples every other pixel of the top eighth and middle half, where the toast shows.
            // At 1280x720 that is 45 rows of 320 points, so n ends at 14400.
            for (int y = 0; y < first.Height / 8; y += 2)
                for (int x = first.Width / 4; x < first.Width * 3 / 4; x += 2, n++)
                {
                    var a = Raylib.GetImageColor(first, x, y);
                    var b = Raylib.GetImageColor(next, x, y);
                    difference += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                }
            // The average is over the summed red, green and blue differences, so the limit of 6 is
            // about 2 a channel.
            Assert.True(difference / n < 6, $"the top of the next picture differs by {difference / n:F1} a pixel: the toast is in it");
        }
        finally
        {
            // Raylib images live in native memory that the garbage collector does not free, so
            // they are released even when an assertion throws.
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(next);
        }
    }
}
