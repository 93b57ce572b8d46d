using System.Text.Json;
using Kesma.Game.Economy;

namespace Kesma.Content.Playthrough;

/// <summary>
/// What a bot's game came to: the game seconds at which each milestone was reached, how often the character
/// fell, what the counters gathered, and whether the route was finished or where it got stuck.
/// </summary>
public sealed class PlaythroughReport
{
    readonly List<(BotMilestone milestone, double seconds)> reached = new(16);
    readonly int[] gathered = new int[Enum.GetValues<ResourceType>().Max(t => (int)t) + 1];

    public IReadOnlyList<(BotMilestone milestone, double seconds)> milestones => reached;
    public int deaths { get; private set; }

    /// <summary>Game seconds the bot has played.</summary>
    public double seconds { get; set; }

    /// <summary>The milestone the bot could not reach in time; none while it plays on or once it is done.</summary>
    public BotMilestone? stuckAt { get; private set; }

    public bool done { get; private set; }

    public void Reach(BotMilestone milestone, double at) => reached.Add((milestone, at));

    public double? SecondsTo(BotMilestone milestone)
    {
        foreach (var r in reached)
            if (r.milestone == milestone) return r.seconds;
        return null;
    }

    public void CountDeath() => deaths++;

    public void Gather(ResourceType type, int amount) => gathered[(int)type] += amount;

    public int Gathered(ResourceType type) => gathered[(int)type];

    public void Finish() => done = true;

    public void Stuck(BotMilestone milestone) => stuckAt = milestone;

    /// <summary>The name a milestone has in the report and in the stuck line: "shipBuilt".</summary>
    public static string NameOf(BotMilestone milestone)
    {
        var s = milestone.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    /// <summary>One JSON object: outcome, seconds, milestones (name to game seconds), deaths, resources gathered.</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("outcome", done ? "done" : stuckAt != null ? "stuck" : "unfinished");
        if (stuckAt is BotMilestone at) w.WriteString("stuckAt", NameOf(at));
        w.WriteNumber("seconds", Math.Round(seconds, 3));
        w.WriteStartObject("milestones");
        foreach (var (milestone, s) in reached) w.WriteNumber(NameOf(milestone), Math.Round(s, 3));
        w.WriteEndObject();
        w.WriteNumber("deaths", deaths);
        w.WriteStartObject("resourcesGathered");
        foreach (var type in Enum.GetValues<ResourceType>())
            if (gathered[(int)type] > 0) w.WriteNumber(type.ToString(), gathered[(int)type]);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
