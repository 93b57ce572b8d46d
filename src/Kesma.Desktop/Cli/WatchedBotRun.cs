using Kesma.Content.Playthrough;
using Kesma.Desktop.Window;
using Kesma.Platform.Hosting;
using Kesma.Platform.Services;

namespace Kesma.Desktop.Cli;

/// <summary>
/// A bot's game in a window, frame by frame: the bot looks and moves its finger, the run's picture is taken
/// at the chosen moment of the route (or, when the route ends first, at its end), and the run quits once that
/// frame is drawn. A windowed bot run has no last frame of its own to take the picture at.
/// </summary>
public sealed class WatchedBotRun(PlaythroughBot bot, string? screenshotPath, BotMoment? moment)
{
    bool shotAsked;

    /// <summary>Whether the picture was written; none until it has been taken.</summary>
    public bool? shotWritten { get; private set; }

    /// <summary>Whether the run ended for the chosen moment rather than with the route.</summary>
    public bool endedAtMoment { get; private set; }

    public void BeforeFrame(GameHost host)
    {
        if (shotAsked)
        {
            // The frame after the one asked for: it has been drawn and saved.
            shotWritten ??= WindowRunner.renderSystem?.lastCaptureOk == true;
            AppWindow.Quit();
            return;
        }
        bot.BeforeFrame(host);
        var due = moment is BotMoment m && m.ReachedBy(bot);
        if (screenshotPath != null && (due || bot.finished))
        {
            WindowRunner.renderSystem?.RequestCapture(screenshotPath);
            shotAsked = true;
            endedAtMoment = due && !bot.finished;
            return;
        }
        if (bot.finished) AppWindow.Quit();
    }
}
