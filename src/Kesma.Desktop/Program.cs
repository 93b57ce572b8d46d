/*
 * Answers help requests first, then parses the arguments and returns the launcher's exit code; a
 * usage error is reported and returns 2 before the launcher runs.
 */
using Kesma.Desktop.Cli;

namespace Kesma.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTimes.Mark("main");
        if (CommandLineHelp.TryAnswer(args, static () => Console.Out)) return 0;
        LaunchOptions options;
        try
        {
            options = ArgumentParser.Parse(args);
        }
        catch (UsageException e)
        {
            ConsoleText.Fail(e.Message);
            return 2;
        }
        var code = Launcher.Run(options);
        StartTimes.Mark("exit");
        return code;
    }
}
