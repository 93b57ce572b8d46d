/*
 * Drives the pause panel of a real game window with keys and mouse clicks sent by a shell script,
 * then judges the run by the files it left. The Quit test reads the exit code, the report and the
 * last log line; the fullscreen test reads the sizes of two screenshots. PanelPoint turns a row's
 * name and the window size into the pixel to click, so the size passed there must match the
 * --window argument. Both tests print SKIPPED and pass when a tool is missing.
 */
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
        // The script redirects the exit code into this folder, so it must exist whatever the game
        // itself creates.
        Directory.CreateDirectory(folder);
        var report = Path.Combine(folder, "report.json");
        var exitFile = Path.Combine(folder, "exit-code");
        // The Quit row's centre in a 1280x720 window. Key and button are held for a few frames, as a person presses them.
        var (qx, qy) = Kesma.Content.Tests.Cli.PanelPoint.Pixels(1280, 720, "quit");
        // Each round presses Esc and clicks the row, until kill -0 finds the process gone or 30
        // rounds have passed. The game then gets about 5 seconds more (50 checks, 0.1 s apart)
        // before it is recorded as still-running and killed; otherwise wait supplies its real exit
        // code.
        XvfbScript.Run(XvfbScript.StartGame($"--stage 1 --window 1280x720 --data-dir \"{folder}\" --report \"{report}\"") + $"""

            for i in $(seq 1 30); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              xdotool keydown --window "$wid" Escape; sleep 0.1; xdotool keyup --window "$wid" Escape
              sleep 0.3
              xdotool mousemove --window "$wid" {qx} {qy}; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
              sleep 0.5
              kill -0 $game 2>/dev/null || break
            done
            for i in $(seq 1 50); do kill -0 $game 2>/dev/null || break; sleep 0.1; done
            if kill -0 $game 2>/dev/null; then echo still-running > "{exitFile}"; kill $game; else wait $game; echo $? > "{exitFile}"; fi
            """);
        // A game that had to be killed leaves "still-running" here, so the failure message tells a
        // hang from a bad exit code.
        Assert.Equal("0", File.ReadAllText(exitFile).Trim());
        // The report is written only by a run that ended well.
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.EndsWith(": quit.", File.ReadAllLines(Path.Combine(folder, "kesma.log"))[^1]);
    }

    /// <summary>
    /// Reads the size from the PNG header without decoding the picture: 8 bytes of signature, 4 of
    /// chunk length and 4 of chunk type put the big-endian width at byte 16 and the height at byte
    /// 20. A file under 24 bytes makes ReadExactly throw.
    /// </summary>
    static (int width, int height) PngSize(string path)
    {
        var head = new byte[24];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    [Fact]
    public void The_fullscreen_row_and_F11_switch_the_same_window()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; the fullscreen row was not checked.");
            return;
        }
        // An 800x600 window on a 1280x720 screen: fullscreen pictures are the screen's size. Each key and
        // the button are held a few frames.
        var (fx, fy) = Kesma.Content.Tests.Cli.PanelPoint.Pixels(800, 600, "fullscreen");
        // The doubled dollar sign leaves the single braces of the shell function press() as plain
        // text; only {{fx}} and {{fy}} are filled in.
        XvfbScript.Run(XvfbScript.StartGame($"--stage 1 --window 800x600 --data-dir \"{folder}\"") + $$"""

            sleep 2
            xdotool windowfocus --sync "$wid" >/dev/null 2>&1
            press() { xdotool keydown --window "$wid" "$1"; sleep 0.1; xdotool keyup --window "$wid" "$1"; sleep 0.6; }
            press Escape
            xdotool mousemove --window "$wid" {{fx}} {{fy}}; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 1
            press F2
            press F11
            sleep 0.5
            press F2
            """ + "\n" + XvfbScript.StopGame);
        // Sorting by name has to give the order of taking, because the two size checks below go by
        // position: first the picture after the click on the row, then the one after F11.
        var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "kesma-*.png").Order().ToArray() : [];
        Assert.Equal(2, shots.Length);
        Assert.Equal((1280, 720), PngSize(shots[0]));
        Assert.Equal((800, 600), PngSize(shots[1]));
    }
}
