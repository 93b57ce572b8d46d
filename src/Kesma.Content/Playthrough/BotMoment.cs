using System.Globalization;

namespace Kesma.Content.Playthrough;

/// <summary>
/// A moment of a bot's game, told by the route rather than by a frame count: a milestone, and the game
/// seconds after it ("boarded+5" is five seconds out from the home dock). It picks the same moment at any
/// frame time, and says so in the names the report uses.
/// </summary>
public readonly record struct BotMoment(BotMilestone milestone, double secondsAfter)
{
    /// <summary>The most seconds after a milestone a moment may name: longer than any leg of the route.</summary>
    public const double longestWait = 3600;

    /// <summary>"treesCut" or "treesCut+2.5".</summary>
    public override string ToString() =>
        PlaythroughReport.NameOf(milestone) + (secondsAfter > 0 ? "+" + secondsAfter.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>Whether <paramref name="bot"/> has reached its milestone and played on for the seconds after it.</summary>
    public bool ReachedBy(PlaythroughBot bot) => bot.report.SecondsTo(milestone) is double at && bot.now >= at + secondsAfter;

    /// <summary>Reads "NAME" or "NAME+SECONDS", NAME as the report spells a milestone and SECONDS from 0 to an hour.</summary>
    public static bool TryParse(string text, out BotMoment moment)
    {
        moment = default;
        var plus = text.IndexOf('+');
        var name = plus < 0 ? text : text[..plus];
        double after = 0;
        if (plus >= 0 && (!double.TryParse(text[(plus + 1)..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out after)
                          || !double.IsFinite(after) || after > longestWait))
            return false;
        foreach (var m in Enum.GetValues<BotMilestone>())
        {
            if (PlaythroughReport.NameOf(m) != name) continue;
            moment = new BotMoment(m, after);
            return true;
        }
        return false;
    }

    /// <summary>The milestone names a moment may start with, in the route's order: "axe, treesCut, …".</summary>
    public static string names => string.Join(", ", Enum.GetValues<BotMilestone>().Select(PlaythroughReport.NameOf));
}
