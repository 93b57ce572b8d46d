using Kesma.Desktop.Cli;

namespace Kesma.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = ArgumentParser.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"kesma-islands: {e.Message}");
            return 2;
        }
        return Launcher.Run(options);
    }
}
