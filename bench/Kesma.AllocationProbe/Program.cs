using System.Globalization;
using System.Runtime.InteropServices;
using Kesma.Content.Playthrough;
using Kesma.Desktop.Audio;
using Kesma.Desktop.Cli;
using Kesma.Desktop.Window;
using Kesma.Platform.Services;

namespace Kesma.AllocationProbe;

/// <summary>
/// Finds what a run allocates after warm-up, and where in it: runs the game's own command line (a scene, a
/// stage, a play script, the bot) frame by frame, counts each frame's bytes on the game thread, and names
/// the types allocated in each frame that allocated. Frames are a few milliseconds apart, so each of the
/// runtime's allocation events falls clearly in one. Headless unless the command line lacks --headless:
/// then the game runs in its window, drawing included, and a frame's bytes are the window loop's whole
/// turn (input, the step and the draw). Run it through bench/allocations.sh.
/// Environment: PROBE_WARM (frames left out, 60), PROBE_GAP (milliseconds between headless frames, 3),
/// PROBE_FRAMES=1 (list every allocating frame, not only the totals by type).
/// </summary>
public static class Program
{
    [DllImport("libc")]
    static extern int gettid();

    public static int Main(string[] args)
    {
        using var listener = new AllocationListener();
        int warm = Setting("PROBE_WARM", 60);
        int gap = Setting("PROBE_GAP", 3);
        bool eachFrame = Environment.GetEnvironmentVariable("PROBE_FRAMES") == "1";
        long gameThread = OperatingSystem.IsLinux() ? gettid() : -1;

        LaunchOptions options;
        try
        {
            options = ArgumentParser.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var input = options.playScriptPath != null ? new ScriptedInput(PlayScript.Load(options.playScriptPath)) : null;
        using var session = GameSession.Open(options);
        session.OpenStore();
        var bot = options.bot ? new PlaythroughBot() : null;
        // A bot's run ends with its route; its frames are not known beforehand.
        int frames = options.frames ?? (bot != null ? 60 * 60 * 20 : 1800);
        var starts = new DateTime[frames + 1];
        var bytes = new long[frames];
        var heading = new string?[frames];
        if (options.headless)
        {
            var host = session.BuildHost(withAudio: true);
            for (int i = 0; i < frames; i++)
            {
                if (bot != null)
                {
                    if (bot.finished)
                    {
                        frames = i;
                        break;
                    }
                    bot.BeforeFrame(host);
                    heading[i] = bot.heading?.ToString();
                }
                input?.BeforeFrame(host);
                Thread.Sleep(gap);
                starts[i] = DateTime.UtcNow;
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(options.fixedDt ?? HeadlessRunner.defaultFrameTime);
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            starts[frames] = DateTime.UtcNow;
        }
        else frames = RunWindowed(options, session, bot, input, frames, starts, bytes, heading);
        // The events reach the listener a little after they happen.
        Thread.Sleep(1500);

        long total = 0;
        int allocating = 0;
        for (int i = warm; i < frames; i++)
        {
            if (bytes[i] == 0) continue;
            total += bytes[i];
            allocating++;
        }
        Console.WriteLine($"after frame {warm}: {total} B in {allocating} of {frames - warm} frames ({(double)total / Math.Max(1, frames - warm):0.0} B a frame)");

        var byFrame = new Dictionary<int, List<AllocationListener.Sample>>();
        foreach (var s in listener.samples)
        {
            if (gameThread >= 0 && s.thread != gameThread) continue;
            int k = Array.BinarySearch(starts, 0, frames + 1, s.at);
            int frame = k >= 0 ? k : ~k - 1;
            if (frame < warm || frame >= frames) continue;
            if (!byFrame.TryGetValue(frame, out var list)) byFrame[frame] = list = new();
            list.Add(s);
        }
        var byType = new Dictionary<string, (long bytes, int count)>();
        for (int i = warm; i < frames; i++)
        {
            if (bytes[i] == 0) continue;
            var list = byFrame.TryGetValue(i, out var l) ? l : new();
            if (eachFrame) Console.WriteLine($"frame {i}{(heading[i] != null ? " (" + heading[i] + ")" : "")}: {bytes[i]} B: {string.Join(", ", list.Select(x => $"{x.type} {x.bytes}"))}");
            foreach (var x in list)
            {
                byType.TryGetValue(x.type, out var t);
                byType[x.type] = (t.bytes + x.bytes, t.count + 1);
            }
        }
        foreach (var (type, (b, count)) in byType.OrderByDescending(t => t.Value.bytes))
            Console.WriteLine($"{b,10} B {count,6}x  {type}");
        return 0;
    }

    /// <summary>
    /// Plays the run in its window. A frame runs from one call before the step to the next, so its bytes are
    /// everything the window loop did on the game thread in between. Returns the frames played.
    /// </summary>
    static int RunWindowed(LaunchOptions options, GameSession session, PlaythroughBot? bot, ScriptedInput? input, int frames,
        DateTime[] starts, long[] bytes, string?[] heading)
    {
        int played = 0;
        long last = 0;
        var windowed = new LaunchOptions
        {
            frames = frames, fixedDt = options.fixedDt, stage = options.stage, scene = options.scene, seed = options.seed,
            windowWidth = options.windowWidth, windowHeight = options.windowHeight, msaa = options.msaa, fpsCap = options.fpsCap,
            bot = options.bot, playScriptPath = options.playScriptPath, dataDir = options.dataDir,
            fullscreen = options.fullscreen, windowed = options.windowed,
        };
        WindowRunner.Run(windowed, DisplayCheck.Problem, () => session.display, () =>
        {
            var host = session.BuildHost(withAudio: false);
            session.AttachAudio(RaylibAudioBackend.TryOpen());
            return host;
        }, host =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (played > 0) bytes[played - 1] = now - last;
            if (played == frames) return;
            if (bot != null)
            {
                if (bot.finished)
                {
                    AppWindow.Quit();
                    return;
                }
                bot.BeforeFrame(host);
                heading[played] = bot.heading?.ToString();
            }
            input?.BeforeFrame(host);
            starts[played++] = DateTime.UtcNow;
            last = GC.GetAllocatedBytesForCurrentThread();
        });
        // The last frame's turn has no next call to close it; it is left out.
        played = Math.Max(0, played - 1);
        starts[played] = DateTime.UtcNow;
        return played;
    }

    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
