using Kesma.Content.Playthrough;

namespace Kesma.Desktop.Cli;

/// <summary>Everything the command line can ask of a run, already checked for sense.</summary>
public sealed class LaunchOptions
{
    public bool headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? frames { get; init; }

    /// <summary>Every frame advances this much game time; null uses real time (headless: 1/60).</summary>
    public double? fixedDt { get; init; }

    /// <summary>Start at this build index, skipping the boot.</summary>
    public int? stage { get; init; }

    /// <summary>Open this development scene instead of the game.</summary>
    public string? scene { get; init; }

    public string? dataDir { get; init; }
    public int? seed { get; init; }
    public string? screenshotPath { get; init; }
    public string? playScriptPath { get; init; }
    public string? reportPath { get; init; }
    public int windowWidth { get; init; } = 1280;
    public int windowHeight { get; init; } = 720;
    /// <summary>Start fullscreen this run, whatever the stored setting says.</summary>
    public bool fullscreen { get; init; }

    /// <summary>Start in a window this run, whatever the stored setting says.</summary>
    public bool windowed { get; init; }

    /// <summary>An upper bound on frames per second over whatever the game asks for; 0 for none. Null keeps the stored cap (windowed runs).</summary>
    public int? fpsCap { get; init; }

    /// <summary>Samples per pixel for smooth edges this run: 4 or 0 for slow machines; null keeps the stored setting (4 unless changed).</summary>
    public int? msaa { get; init; }

    /// <summary>The command line's fullscreen choice: true, false, or none.</summary>
    public bool? fullscreenChoice => fullscreen ? true : windowed ? false : null;

    /// <summary>The playthrough bot plays the game from what it sees, with its own finger.</summary>
    public bool bot { get; init; }

    /// <summary>With the bot in a window: take the screenshot at this moment of its route and end the run there.</summary>
    public BotMoment? screenshotAt { get; init; }

    /// <summary>Runs that script, screenshot, count frames or play by bot never pause on focus loss.</summary>
    public bool neverPause => frames.HasValue || playScriptPath != null || screenshotPath != null || bot;
}
