namespace Kesma.Content.Tests.Window;

/// <summary>The screenshot key in a real window under Xvfb, pressed through xdotool.</summary>
[Collection("Serial")]
public sealed class ScreenshotKeyTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-f2-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void F2_saves_a_picture_into_the_data_folder()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; F2 was not checked.");
            return;
        }
        XvfbScript.Run(XvfbScript.StartGame($"--scene look-book --frames 2000 --data-dir \"{folder}\"") + $"""

            # The window may still be loading its first scene: press again until a picture appears.
            for i in $(seq 1 20); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              xdotool key --window "$wid" F2
              sleep 0.5
              ls "{folder}"/kesma-*.png >/dev/null 2>&1 && break
            done
            """ + "\n" + XvfbScript.StopGame);
        var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "kesma-*.png") : Array.Empty<string>();
        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.True(new FileInfo(s).Length > 10_000, $"{s} is too small to be a picture"));
    }
}
