/*
 * Starts the game under a virtual X server, moves focus with xdotool from a shell script, then
 * reads kesma.log from a temporary folder to see what the game noticed. One test wants a pause
 * followed by a resume in free play, the other wants no pause in a run given a frame count. When a
 * needed tool is missing, both print SKIPPED and count as passed.
 */
namespace Kesma.Content.Tests.Window;

/// <summary>Focus moving away from the real window and back, under Xvfb, through xdotool.</summary>
[Collection("Serial")]
public sealed class FocusPauseTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-focus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The shell's grep and the EndsWith checks both use these texts, so they must match the game's
    /// log messages to the letter, full stop included.
    /// </summary>
    const string paused = "The window lost focus: the game is paused.";
    const string resumed = "The window has focus again: the game goes on.";

    /// <summary>
    /// A log that was never created reads as no lines, so FindIndex gives -1 and the free-play test
    /// fails with its own message instead of a file exception.
    /// </summary>
    string[] LogLines()
    {
        var log = Path.Combine(folder, "kesma.log");
        return File.Exists(log) ? File.ReadAllLines(log) : Array.Empty<string>();
    }

    [Fact]
    public void Free_play_pauses_when_focus_leaves_the_window_and_goes_on_when_it_returns()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; focus pausing was not checked.");
            return;
        }
        // Focus goes to the window, then to the screen's root window (there is no window manager), then back.
        XvfbScript.Run(XvfbScript.StartGame($"--data-dir \"{folder}\"") + $"""

            root=$(xdotool search --maxdepth 0 "" 2>/dev/null | head -1)
            log="{folder}/kesma.log"
            for i in $(seq 1 40); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              sleep 0.25
              xdotool windowfocus "$root" >/dev/null 2>&1
              sleep 0.25
              grep -q "{paused}" "$log" 2>/dev/null && break
            done
            for i in $(seq 1 20); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              sleep 0.25
              grep -q "{resumed}" "$log" 2>/dev/null && break
            done
            """ + "\n" + XvfbScript.StopGame);

        var lines = LogLines();
        int pause = Array.FindIndex(lines, l => l.EndsWith(paused));
        int resume = Array.FindIndex(lines, l => l.EndsWith(resumed));
        Assert.True(pause >= 0, "no pause was logged:\n" + string.Join("\n", lines));
        // FindIndex gives the first match, so this compares the first resume with the first pause;
        // a missing resume is -1 and fails here too.
        Assert.True(resume > pause, "no resume was logged after the pause:\n" + string.Join("\n", lines));
    }

    [Fact]
    public void A_counted_run_never_pauses_however_focus_moves()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; focus pausing was not checked.");
            return;
        }
        // The frame count is what makes this a counted run. The script ends by waiting for the
        // game to finish its 600 frames by itself, so the log is read only after the whole run.
        XvfbScript.Run(XvfbScript.StartGame($"--frames 600 --data-dir \"{folder}\"") + """

            root=$(xdotool search --maxdepth 0 "" 2>/dev/null | head -1)
            for i in $(seq 1 6); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              sleep 0.2
              xdotool windowfocus "$root" >/dev/null 2>&1
              sleep 0.2
            done
            wait $game
            """);

        Assert.DoesNotContain(LogLines(), l => l.EndsWith(paused));
    }
}
