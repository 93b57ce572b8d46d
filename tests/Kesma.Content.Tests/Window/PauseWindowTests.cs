using System.Text.Json;

namespace Kesma.Content.Tests.Window;

/// <summary>Esc and the pause panel's Quit row in the real window under Xvfb, pressed through xdotool.</summary>
[Collection("Serial")]
public sealed class PauseWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-pause-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Esc_then_Quit_ends_a_free_play_run_cleanly()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; quitting from the pause panel was not checked.");
            return;
        }
        Directory.CreateDirectory(folder);
        var report = Path.Combine(folder, "report.json");
        var exitFile = Path.Combine(folder, "exit-code");
        // The Quit row's centre in a 1280x720 window: x 640, y 489 from the top. Key and button are held
        // for a few frames, as a person presses them.
        XvfbScript.Run(XvfbScript.StartGame($"--stage 1 --window 1280x720 --data-dir \"{folder}\" --report \"{report}\"") + $"""

            for i in $(seq 1 30); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              xdotool keydown --window "$wid" Escape; sleep 0.1; xdotool keyup --window "$wid" Escape
              sleep 0.3
              xdotool mousemove --window "$wid" 640 489; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
              sleep 0.5
              kill -0 $game 2>/dev/null || break
            done
            for i in $(seq 1 50); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
            if kill -0 $game 2>/dev/null; then echo still-running > "{exitFile}"; kill $game; else wait $game; echo $? > "{exitFile}"; fi
            """);
        Assert.Equal("0", File.ReadAllText(exitFile).Trim());
        // The report is written only by a run that ended well.
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("frames").GetInt32() > 0);
    }
}
