using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Hosting;

namespace Kesma.Content.Playthrough;

/// <summary>
/// Plays a whole game the way a player does: before every frame it looks at the screen, decides, and moves
/// its finger. It never touches the game's state; the host's fingers are its only way in, the same way a play
/// script's taps and drags go in. Each milestone of the route must be reached within its bound of game seconds
/// after the one before, or the bot gives up and names the milestone it could not reach.
/// </summary>
public sealed class PlaythroughBot
{
    readonly IEnumerator<object?> route;
    readonly int[] lastSeen = new int[Enum.GetValues<ResourceType>().Max(t => (int)t) + 1];
    readonly ResourceType[] types = Enum.GetValues<ResourceType>();
    double started = double.NaN;
    double lastMilestoneAt;
    int nextLeg;
    bool wasFallen;

    public PlaythroughBot()
    {
        route = new PlaythroughRoute(this).Play().GetEnumerator();
    }

    public BotSight sight { get; } = new();
    public BotFinger finger { get; } = new();
    public PlaythroughReport report { get; } = new();

    /// <summary>Game seconds since the bot's first look at the screen.</summary>
    public double now => double.IsNaN(started) ? 0 : Time.gameTimeAsDouble - started;

    public bool finished => report.done || report.stuckAt != null;

    /// <summary>The milestone the bot plays towards next; none once the route is done.</summary>
    public BotMilestone? heading => nextLeg < PlaythroughRoute.legs.Length ? PlaythroughRoute.legs[nextLeg].milestone : null;

    /// <summary>The line a stuck run ends with.</summary>
    public string? stuckLine => report.stuckAt is BotMilestone m
        ? $"the bot is stuck: it did not reach '{PlaythroughReport.NameOf(m)}' within {PlaythroughRoute.legs[nextLeg].withinSeconds:0} game seconds"
            + (nextLeg > 0 ? $" of '{PlaythroughReport.NameOf(PlaythroughRoute.legs[nextLeg - 1].milestone)}'" : " of the start")
        : null;

    /// <summary>Called before each frame: look, decide, move the finger.</summary>
    public void BeforeFrame(GameHost host)
    {
        if (double.IsNaN(started)) started = Time.gameTimeAsDouble;
        if (!finished)
        {
            sight.Refresh();
            Watch();
            if (nextLeg < PlaythroughRoute.legs.Length && now - lastMilestoneAt > PlaythroughRoute.legs[nextLeg].withinSeconds)
            {
                report.Stuck(PlaythroughRoute.legs[nextLeg].milestone);
                finger.Lift();
            }
            else if (!route.MoveNext())
            {
                report.Finish();
                finger.Lift();
            }
            report.seconds = now;
        }
        finger.BeforeFrame(host);
    }

    /// <summary>The route has got as far as <paramref name="milestone"/>, the next one in its order.</summary>
    public void Reach(BotMilestone milestone)
    {
        if (heading != milestone) throw new InvalidOperationException($"The route reached {milestone} while heading for {heading}.");
        report.Reach(milestone, now);
        lastMilestoneAt = now;
        nextLeg++;
    }

    /// <summary>Keeps the tally a watching player could keep: every fall of the character, every rise of a counter.</summary>
    void Watch()
    {
        var fallen = sight.playerFallen;
        if (fallen && !wasFallen) report.CountDeath();
        wasFallen = fallen;
        foreach (var type in types)
        {
            var shown = sight.Counter(type);
            var last = lastSeen[(int)type];
            if (shown < 0)
            {
                // A counter leaves the screen when it runs out (it read 1 or 0 last) or when three others push it
                // out (it keeps its number meanwhile).
                if (last <= 1) lastSeen[(int)type] = 0;
                continue;
            }
            if (shown > last) report.Gather(type, shown - last);
            lastSeen[(int)type] = shown;
        }
    }
}
