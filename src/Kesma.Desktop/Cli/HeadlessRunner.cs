using System.Diagnostics;
using Kesma.Content.Playthrough;
using Kesma.Platform;
using Kesma.Platform.Services;

namespace Kesma.Desktop.Cli;

/// <summary>Runs the game without a window at a fixed frame time, for tests, scripted runs and reports.</summary>
public static class HeadlessRunner
{
    public const double defaultFrameTime = 1.0 / 60.0;

    public static void Run(GameSession session, ScriptedInput? input, PlaythroughBot? bot = null)
    {
        var options = session.options;
        var host = session.host ?? throw new InvalidOperationException("The session's host is not started.");
        var dt = options.fixedDt ?? defaultFrameTime;
        var pacer = new FramePacer(options.fpsCap);
        if (bot != null)
        {
            // The bot's run ends with its route, done or stuck; a frame count only cuts it short.
            for (int i = 0; !bot.finished && !AppWindow.quitRequested && (options.frames is not int most || i < most); i++)
            {
                bot.BeforeFrame(host);
                host.Step(dt);
                pacer.AfterFrame();
            }
            return;
        }
        if (options.frames is int frames)
        {
            for (int i = 0; i < frames && !AppWindow.quitRequested; i++)
            {
                input?.BeforeFrame(host);
                host.Step(dt);
                pacer.AfterFrame();
            }
            return;
        }

        // A scripted run without a frame count goes on one second past its last event. Real time, since a
        // script may leave the game paused, and a paused game's clock stands still.
        var end = double.MaxValue;
        while (Time.realTimeAsDouble < end && !AppWindow.quitRequested)
        {
            input!.BeforeFrame(host);
            host.Step(dt);
            pacer.AfterFrame();
            if (input.finished && end == double.MaxValue) end = Time.realTimeAsDouble + 1.0;
        }
    }

    /// <summary>
    /// Without a cap a headless run goes as fast as the machine allows. With one, frame N is not let go before
    /// N / cap seconds of wall time, so a run can be watched or interrupted at a known pace (a run that falls
    /// behind runs on without sleeping until it is back on pace).
    /// </summary>
    sealed class FramePacer(int? cap)
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        long frames;

        public void AfterFrame()
        {
            if (cap is not int perSecond || perSecond <= 0) return;
            frames++;
            var due = (double)frames / perSecond;
            while (true)
            {
                var wait = due - clock.Elapsed.TotalSeconds;
                if (wait <= 0) return;
                if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                else Thread.SpinWait(64);
            }
        }
    }
}
