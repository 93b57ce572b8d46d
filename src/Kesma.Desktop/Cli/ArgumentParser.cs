/*
 * Walks the arguments once from left to right, storing each option in a local, then refuses
 * combinations that contradict each other, and only then builds the LaunchOptions. Value takes the
 * text after an option and moves the loop's index past it; the small converters below turn that
 * text into a checked value. Each refusal is a UsageException, so a bad command line never yields
 * half-filled options. Integers, frame times and window sizes are parsed with the invariant
 * culture, so the machine's locale does not change what is accepted.
 */
using System.Globalization;
using Kesma.Content.Playthrough;

namespace Kesma.Desktop.Cli;

/// <summary>Reads the command line into <see cref="LaunchOptions"/>, refusing anything it does not understand.</summary>
public static class ArgumentParser
{
    public const string usage =
        "usage: kesma-islands [--headless] [--frames N] [--fixed-dt S] [--stage N | --scene NAME] [--data-dir DIR] [--seed N] " +
        "[--screenshot PATH [--screenshot-at MOMENT]] [--play SCRIPT | --bot] [--report PATH] [--window WxH] [--fullscreen | --windowed] [--fps-cap N] [--msaa 0|4] [--help] [--version]";

    /// <summary>The shortest and longest frame a run may ask for: below, a run would crawl for ever; above, it is no frame.</summary>
    public const double shortestFrame = 1e-5, longestFrame = 1.0;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        bool headless = false, fullscreen = false, windowed = false, bot = false;
        // Null means the option was not given, which keeps it apart from a real 0: --stage 0
        // stores 0, while leaving --stage out passes null on.
        int? frames = null, stage = null, seed = null, fpsCap = null;
        double? fixedDt = null;
        string? scene = null, dataDir = null, screenshot = null, play = null, report = null;
        int width = 1280, height = 720;
        int? msaa = null;
        BotMoment? screenshotAt = null;
        var seen = new HashSet<string>();

        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected argument '{arg}'; {usage}");
            // Only option names reach this set, because Value has already moved the index past
            // their values; the same text may therefore serve as the value of two options. The
            // match is exact, case included.
            if (!seen.Add(arg)) throw new UsageException($"{arg} is given twice");
            switch (arg)
            {
                case "--headless": headless = true; break;
                case "--fullscreen": fullscreen = true; break;
                case "--bot": bot = true; break;
                case "--windowed": windowed = true; break;
                case "--frames": frames = PositiveInt(arg, Value(args, ref i)); break;
                case "--fixed-dt": fixedDt = FrameTime(arg, Value(args, ref i)); break;
                case "--stage": stage = NonNegativeInt(arg, Value(args, ref i)); break;
                case "--scene": scene = Value(args, ref i); break;
                case "--data-dir": dataDir = NonBlank(arg, Value(args, ref i)); break;
                case "--seed": seed = AnyInt(arg, Value(args, ref i)); break;
                case "--screenshot": screenshot = NonBlank(arg, Value(args, ref i)); break;
                case "--play": play = NonBlank(arg, Value(args, ref i)); break;
                case "--report": report = NonBlank(arg, Value(args, ref i)); break;
                case "--fps-cap": fpsCap = NonNegativeInt(arg, Value(args, ref i)); break;
                case "--window": (width, height) = WindowSize(arg, Value(args, ref i)); break;
                case "--msaa": msaa = Multisampling(arg, Value(args, ref i)); break;
                case "--screenshot-at": screenshotAt = Moment(arg, Value(args, ref i)); break;
                default: throw new UsageException($"unknown option '{arg}'; {usage}");
            }
        }

        // From here on only combinations are checked, so the order of the options on the command
        // line does not matter. The first rule broken decides the message.
        if (stage.HasValue && scene != null) throw new UsageException("--stage and --scene cannot be used together");
        if (bot && play != null) throw new UsageException("--bot and --play cannot be used together: each drives the finger");
        if (bot && scene != null) throw new UsageException("--bot plays the game, not a development scene; drop --scene");
        // A frame count, a script or the bot each counts as an end for a run without a window; one
        // of them is enough.
        if (headless && frames == null && play == null && !bot) throw new UsageException("--headless needs --frames N, --play SCRIPT or --bot, or it would never end");
        if (headless && screenshot != null) throw new UsageException("--screenshot needs a window; drop --headless");
        if (headless && fullscreen) throw new UsageException("--fullscreen needs a window; drop --headless");
        if (headless && windowed) throw new UsageException("--windowed needs a window; drop --headless");
        if (fullscreen && windowed) throw new UsageException("--fullscreen and --windowed cannot be used together");
        // Together with the next check, --screenshot-at requires both --bot and --screenshot.
        // Since --screenshot was refused above for headless runs, it also implies a window.
        if (screenshotAt != null && !bot) throw new UsageException("--screenshot-at names a moment of the bot's route; add --bot");
        if (screenshotAt != null && screenshot == null) throw new UsageException("--screenshot-at needs --screenshot PATH for the picture");

        // Counted, scripted and screenshot runs replay the same game time on any machine: one frame is
        // 1/60 s unless the command line says otherwise. Only free play follows the wall clock.
        if (fixedDt == null && (headless || frames != null || play != null || screenshot != null)) fixedDt = 1.0 / 60.0;

        // A null fixedDt gets this far only from a run with a window and none of --frames, --play,
        // --screenshot or --fixed-dt; --bot alone does not fill it in.
        return new LaunchOptions
        {
            headless = headless,
            frames = frames,
            fixedDt = fixedDt,
            stage = stage,
            scene = scene,
            dataDir = dataDir,
            seed = seed,
            screenshotPath = screenshot,
            playScriptPath = play,
            reportPath = report,
            windowWidth = width,
            windowHeight = height,
            fullscreen = fullscreen,
            windowed = windowed,
            fpsCap = fpsCap,
            msaa = msaa,
            bot = bot,
            screenshotAt = screenshotAt,
        };
    }

    /// <summary>
    /// Expects i at the option and leaves it at the value, so the loop's own increment lands on the
    /// next option.
    /// </summary>
    static string Value(IReadOnlyList<string> args, ref int i)
    {
        // Text starting with two dashes is taken for the next option: "--scene --headless" fails
        // with "--scene needs a value". A single dash passes, which lets "--seed -5" through.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Value only checks that an argument is present, so an empty or all-space one, such as a
    /// quoted "", is caught here.
    /// </summary>
    static string NonBlank(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new UsageException($"{option} needs a path, not an empty one") : text;

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, but no decimal point or thousands separator.
    /// A number outside the 32-bit range, such as 3000000000, is refused with the same message.
    /// </summary>
    static int AnyInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new UsageException($"{option} needs a whole number, not '{text}'");

    /// <summary>
    /// AnyInt refuses text that is no number; what is left to refuse here is 0 and below.
    /// </summary>
    static int PositiveInt(string option, string text)
    {
        var v = AnyInt(option, text);
        return v > 0 ? v : throw new UsageException($"{option} needs a number above 0, not '{text}'");
    }

    /// <summary>
    /// Used where 0 is a valid choice, as for --stage and --fps-cap.
    /// </summary>
    static int NonNegativeInt(string option, string text)
    {
        var v = AnyInt(option, text);
        return v >= 0 ? v : throw new UsageException($"{option} needs a number of 0 or more, not '{text}'");
    }

    static double FrameTime(string option, string text)
    {
        // The finite check is needed for NaN: both comparisons in the range check below are false
        // for it, so it would pass as a frame time. Exponents are allowed, so 1e-3 is read as a
        // millisecond.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new UsageException($"{option} needs a number of seconds, not '{text}'");
        // Both ends are included: 1e-5 and 1 are accepted.
        if (v < shortestFrame || v > longestFrame) throw new UsageException($"{option} must be from 1e-5 to 1 second, not '{text}'");
        return v;
    }

    /// <summary>
    /// BotMoment does the parsing and also supplies the names listed in the message.
    /// </summary>
    static BotMoment Moment(string option, string text) =>
        BotMoment.TryParse(text, out var moment)
            ? moment
            : throw new UsageException($"{option} needs a milestone of the bot's route ({BotMoment.names}), optionally +SECONDS of game time after it, not '{text}'");

    // The window system offers 4 samples or none; anything else would be a silent fallback.
    static int Multisampling(string option, string text) =>
        text is "0" or "4" ? text[0] - '0' : throw new UsageException($"{option} needs 0 or 4 (samples per pixel), not '{text}'");

    /// <summary>
    /// Returns width, then height, each at most 16384 and at least 160 and 120 respectively.
    /// </summary>
    static (int, int) WindowSize(string option, string text)
    {
        // Either case of x separates the two numbers. "1280" gives one part and "1280x720x2"
        // three, and both are refused. NumberStyles.None allows digits only, so a sign or a space,
        // as in "1280 x 720", is refused too.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 160 && h >= 120 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"{option} needs a size like 1280x720 (at least 160x120), not '{text}'");
    }
}
