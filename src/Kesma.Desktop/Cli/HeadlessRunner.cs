using Kesma.Platform;
using Kesma.Platform.Services;

namespace Kesma.Desktop.Cli;

/// <summary>Runs the game without a window at a fixed frame time, for tests, scripted runs and reports.</summary>
public static class HeadlessRunner
{
    public const double defaultFrameTime = 1.0 / 60.0;

    public static void Run(GameSession session, ScriptedInput? input)
    {
        var options = session.options;
        var host = session.host ?? throw new InvalidOperationException("The session's host is not started.");
        var dt = options.fixedDt ?? defaultFrameTime;
        if (options.frames is int frames)
        {
            for (int i = 0; i < frames && !AppWindow.quitRequested; i++)
            {
                input?.BeforeFrame(host);
                host.Step(dt);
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
            if (input.finished && end == double.MaxValue) end = Time.realTimeAsDouble + 1.0;
        }
    }
}
