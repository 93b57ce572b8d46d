using Kesma.Platform.Services;

namespace Kesma.Desktop.Cli;

/// <summary>Runs a parsed command line: headless or windowed, with its script and report.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        ScriptedInput? input = null;
        try
        {
            if (options.playScriptPath != null) input = new ScriptedInput(PlayScript.Load(options.playScriptPath));
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"kesma-islands: {e.Message}");
            return 2;
        }

        GameSession session;
        try
        {
            session = GameSession.Open(options);
        }
        catch (RunFailure e)
        {
            Console.Error.WriteLine($"kesma-islands: {e.Message}");
            return 1;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"kesma-islands: {e.Message}");
            return 2;
        }

        using (session)
        {
            try
            {
                if (!options.headless)
                {
                    Window.WindowRunner.screenshotFolder = session.dataFolderPath;
                    var code = Window.WindowRunner.Run(options, session.StartHost, input == null ? null : input.BeforeFrame);
                    if (code == 0) WriteReport(session);
                    return code;
                }
                HeadlessRunner.Run(session, input);
                WriteReport(session);
                return 0;
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine($"kesma-islands: {e.Message}");
                return 2;
            }
            catch (RunFailure e)
            {
                Console.Error.WriteLine($"kesma-islands: {e.Message}");
                return 1;
            }
            catch (Exception e)
            {
                Log.Error($"the game stopped on a fault: {e}");
                Console.Error.WriteLine($"kesma-islands: the game stopped on a fault: {e.Message}");
                return 1;
            }
        }
    }

    static void WriteReport(GameSession session)
    {
        var options = session.options;
        if (options.reportPath == null || session.host == null) return;
        RunReport.Write(options.reportPath, session.host, session.activeBuildIndex, session.isLevelActive, session.playerPosition, RunReport.PeakWorkingSet());
    }
}
