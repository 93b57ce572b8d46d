/*
 * Answers the two informational requests a command line can make, help and version, before any run
 * is set up. The writer overload of TryAnswer wraps its writer in a delegate and hands over to the
 * delegate overload, which scans the arguments in order and stops at the first match. A match
 * prints one text and returns true; otherwise the result is false and the delegate is never
 * called. The version string also opens the start line that GameSession writes to the log, so a
 * change to its format shows in both places.
 */
using System.Reflection;
using Kesma.Content.Playthrough;

namespace Kesma.Desktop.Cli;

/// <summary>What --help and --version print.</summary>
public static class CommandLineHelp
{
    /// <summary>
    /// Joined once, when the type is initialised, with the platform's own line ending. The
    /// milestone names come from BotMoment.names, so that entry follows the parser's list; the
    /// defaults quoted here are plain text and must be kept in step with LaunchOptions by hand,
    /// such as 1280x720.
    /// </summary>
    public static readonly string text = string.Join(Environment.NewLine,
        ArgumentParser.usage,
        "",
        "  --headless          no window; frames advance at a fixed frame time (needs --frames, --play or --bot)",
        "  --frames N          quit after N frames",
        "  --fixed-dt S        every frame advances S seconds of game time (1e-5 to 1; default 1/60 for counted runs)",
        "  --stage N           start at build index N, skipping the boot",
        "  --scene NAME        open a development scene (on a temporary data folder unless --data-dir is given)",
        "  --data-dir DIR      where progress is kept (default $XDG_DATA_HOME/kesma-islands)",
        "  --seed N            seed every random draw, for replays",
        "  --screenshot PATH   save the last frame as a PNG (with --bot in a window: the frame its route ends on)",
        "  --screenshot-at MOMENT",
        "                      with --bot and --screenshot: take the picture at that moment of the route and end the run there;",
        "                      a milestone (" + BotMoment.names + "),",
        "                      optionally +SECONDS of game time after it (boarded+5: five seconds out from the home dock)",
        "  --play SCRIPT       timed input, one event a line (a file of at most 16 MB)",
        "  --bot               a bot plays the whole game with its own finger; it ends when the route is done (exit 0) or stuck (exit 1)",
        "  --report PATH       write a JSON summary at exit: frames, frame and update times, allocation, GC counts (and the bot's milestones)",
        "  --window WxH        window size (default 1280x720)",
        "  --fullscreen        start fullscreen this run (the stored setting is kept)",
        "  --windowed          start in a window this run (the stored setting is kept)",
        "  --fps-cap N         never run more than N frames a second, 0 for no cap (headless runs too); this run only",
        "  --msaa 0|4          samples per pixel for smooth edges: 4 (default), or 0 on a slow machine; this run only",
        "  --help, -h          show this help",
        "  --version           show the version");

    /// <summary>"kesma-islands 0.1.0+commit".</summary>
    public static string version
    {
        get
        {
            var assembly = typeof(CommandLineHelp).Assembly;
            // The attribute is optional, so null here means the assembly carries none.
            string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            return $"kesma-islands {informational ?? assembly.GetName().Version?.ToString() ?? "unknown"}";
        }
    }

    /// <summary>True when the command line asks for help or the version (printed here), not for a run.</summary>
    public static bool TryAnswer(IReadOnlyList<string> args, TextWriter output) => TryAnswer(args, () => output);

    /// <summary>As above, asking for the writer only when there is something to write (readying the console costs a start some milliseconds).</summary>
    public static bool TryAnswer(IReadOnlyList<string> args, Func<TextWriter> output)
    {
        // Every argument is compared, option values included, so "--scene --help" prints the help.
        // With both requests present the earlier one wins: "--version -h" prints only the version.
        foreach (var arg in args)
        {
            if (arg is "--help" or "-h")
            {
                output().WriteLine(text);
                return true;
            }
            if (arg == "--version")
            {
                output().WriteLine(version);
                return true;
            }
        }
        return false;
    }
}
