using Kesma.Content.Playthrough;
using Kesma.Platform.Hosting;
using Kesma.Platform.Services;
using Raylib_cs;

namespace Kesma.Desktop.Cli;

/// <summary>Runs a parsed command line: headless or windowed, with its script and report.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        ScriptedInput? input = null;
        var bot = options.bot ? new PlaythroughBot() : null;
        var watched = bot != null && !options.headless ? new WatchedBotRun(bot, options.screenshotPath, options.screenshotAt) : null;
        try
        {
            if (options.playScriptPath != null) input = new ScriptedInput(PlayScript.Load(options.playScriptPath));
            // Before the first frame: a long run must not find out at its end that its result has nowhere to go.
            if (options.reportPath != null) OutputPath.Prepare("report", options.reportPath);
            if (options.screenshotPath != null) OutputPath.Prepare("screenshot", options.screenshotPath);
        }
        catch (UsageException e)
        {
            ConsoleText.Fail(e.Message);
            return 2;
        }
        catch (RunFailure e)
        {
            ConsoleText.Fail(e.Message);
            return 1;
        }

        // SQLite loads while the data folder is claimed, and a windowed run knocks on the display's door meanwhile.
        _ = Task.Run(Kesma.Platform.Storage.KeyValueStore.WarmUp);
        var displayCheck = options.headless ? null : Task.Run(Window.DisplayCheck.Problem);
        GameSession session;
        // A window's stage is built from here on, while the data folder is claimed and the store opened; it takes
        // both over just before it comes to life (a folder that cannot be claimed ends the run before any window).
        var claimed = new TaskCompletionSource<GameSession>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task? opening = null;
        Task<GameHost>? building = null;
        Rendering.DrawPreparation? preparedDraw = null;
        try
        {
            GameSession.CheckStartScene(options);
            if (!options.headless) GameSession.StartJitProfile(options);
            if (!options.headless)
                building = Task.Run(() =>
                {
                    var built = GameSession.BuildHost(options, withAudio: false, () =>
                    {
                        var s = claimed.Task.GetAwaiter().GetResult();
                        opening!.GetAwaiter().GetResult();
                        return s;
                    });
                    StartTimes.Mark("scene built");
                    // The first frame's own work on the new scene, done here while the window's thread waits
                    // for the host anyway; the window takes both over together.
                    if (!Rendering.DrawPreparation.switchedOff)
                    {
                        preparedDraw = Rendering.DrawPreparation.Make();
                        StartTimes.Mark("first frame prepared");
                    }
                    return built;
                });
            session = GameSession.Open(options, startChecked: true);
        }
        catch (RunFailure e)
        {
            claimed.SetException(e);
            ConsoleText.Fail(e.Message);
            return 1;
        }
        catch (UsageException e)
        {
            claimed.SetException(e);
            ConsoleText.Fail(e.Message);
            return 2;
        }

        using (session)
        {
            try
            {
                if (!options.headless)
                {
                    Window.WindowRunner.screenshotFolder = session.dataFolderPath;
                    // The window's samples per pixel are a stored setting, fixed once it is made: read from the
                    // store's file on a spare thread while the main thread readies the window, unless the file
                    // alone cannot be sure.
                    var peek = Task.Run(session.PeekDisplay);
                    // Opening the window is mostly the system's and the driver's time: the store is opened and
                    // the scene built meanwhile on another thread, and the main thread takes both over once the
                    // window is there. A failure there ends the run once the window is open.
                    opening = Task.Run(() =>
                    {
                        StartTimes.Mark("store opening");
                        session.OpenStore();
                        StartTimes.Mark("store open");
                    });
                    claimed.SetResult(session);
                    CodeWarmer.Start();
                    DisplaySettings? early = null;
                    var code = Window.WindowRunner.Run(options, displayCheck!.GetAwaiter().GetResult, () =>
                        {
                            if (opening.IsCompletedSuccessfully) return session.display;
                            if ((early = peek.GetAwaiter().GetResult()) != null) return early;
                            // A store that cannot be opened ends the run once the window is there; until then the command line's choices serve.
                            try { opening.Wait(); } catch (AggregateException) { }
                            return session.display;
                        }, () =>
                        {
                            // The sound device opens on this thread (it is the window library's) while the build finishes.
                            var device = Audio.RaylibAudioBackend.TryOpen();
                            StartTimes.Mark("audio device tried");
                            // The build still runs: the interface's drawing states are readied meanwhile. A build
                            // already done leaves them to the first frame rather than make it wait for them here.
                            if (!building!.IsCompleted)
                            {
                                Window.WindowRunner.renderSystem?.WarmUpInterface();
                                StartTimes.Mark("interface warmed");
                            }
                            GameHost host;
                            try
                            {
                                host = building!.GetAwaiter().GetResult();
                            }
                            catch
                            {
                                device?.Dispose();
                                throw;
                            }
                            StartTimes.Mark("host taken over");
                            if (early != null && session.display is { } stored
                                && (early.multisamplingThisRun != stored.multisamplingThisRun || early.fullscreenThisRun != stored.fullscreenThisRun))
                                Log.Warning($"The window was made from the settings in the store's file ({early.multisamplingThisRun}x, {(early.fullscreenThisRun ? "fullscreen" : "windowed")}), but the opened store holds others; the next start opens with those.");
                            session.AttachAudio(device);
                            session.WriteStartLine(GlRenderer.Name(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                            StartTimes.Mark("start line written");
                            return host;
                        },
                        watched != null ? watched.BeforeFrame : input == null ? null : input.BeforeFrame,
                        () => preparedDraw);
                    // A window that never opened never took the host over; the build must end before the session does.
                    try { building!.Wait(); } catch (AggregateException) { }
                    // Whatever was prepared for a first frame that never came is let go (the window frees what it took).
                    preparedDraw?.Dispose();
                    try { opening.Wait(); } catch (AggregateException) { }
                    if (code == 0) WriteReport(session, bot);
                    if (code == 0 && watched?.shotWritten == false)
                    {
                        session.RecordExitReason("the screenshot could not be written");
                        ConsoleText.Fail($"cannot write the screenshot '{options.screenshotPath}'");
                        return 1;
                    }
                    if (code == 0 && BotEnd(session, bot) is int botCode) return botCode;
                    if (code == 0 && watched?.endedAtMoment == true)
                    {
                        session.RecordExitReason($"the screenshot was taken at '{options.screenshotAt}' of the bot's route");
                        return 0;
                    }
                    session.RecordExitReason(code != 0 ? "the run failed"
                        : AppWindow.quitRequested ? "quit"
                        : options.screenshotPath != null ? "the screenshot was taken"
                        : options.frames != null ? "its frame count was reached"
                        : "the window was closed");
                    return code;
                }
                session.OpenStore();
                session.BuildHost(withAudio: true);
                session.WriteStartLine("headless", options.windowWidth, options.windowHeight);
                HeadlessRunner.Run(session, input, bot);
                WriteReport(session, bot);
                if (BotEnd(session, bot) is int end) return end;
                session.RecordExitReason(AppWindow.quitRequested ? "quit"
                    : options.frames != null ? "its frame count was reached" : "the play script ended");
                return 0;
            }
            catch (UsageException e)
            {
                session.RecordExitReason("a usage error");
                ConsoleText.Fail(e.Message);
                return 2;
            }
            catch (RunFailure e)
            {
                session.RecordExitReason(e.Message);
                ConsoleText.Fail(e.Message);
                return 1;
            }
            catch (Exception e)
            {
                Log.Error($"the game stopped on a fault: {e}");
                session.RecordExitReason("a fault");
                ConsoleText.Fail($"the game stopped on a fault: {e.Message}");
                return 1;
            }
        }
    }

    static void WriteReport(GameSession session, PlaythroughBot? bot)
    {
        var options = session.options;
        if (options.reportPath == null || session.host == null) return;
        RunReport.Write(options.reportPath, session.host, session.activeBuildIndex, session.isLevelActive, session.playerPosition, RunReport.PeakWorkingSet(), bot?.report);
    }

    /// <summary>How a bot's run ends: 0 with its route done, 1 with the line naming where it got stuck; none without a bot or when a frame count cut it short.</summary>
    static int? BotEnd(GameSession session, PlaythroughBot? bot)
    {
        if (bot == null) return null;
        if (bot.report.done)
        {
            session.RecordExitReason($"the bot finished its route in {bot.report.seconds:0.0} game seconds");
            return 0;
        }
        if (bot.stuckLine is string stuck)
        {
            session.RecordExitReason(stuck);
            ConsoleText.Fail(stuck);
            return 1;
        }
        return null;
    }
}
