/*
 * Plays the game with its bot through HeadlessRunTests.RunGame and judges it by the exit code, the
 * JSON report and the log it leaves behind. Run gives each game the same seed but a data folder
 * and report of its own. One test follows the route to its end, the other compares two shorter
 * games.
 */
using System.Text.Json;
using Kesma.Content.Playthrough;
using Kesma.Content.Tests.Cli;
using Microsoft.Data.Sqlite;

namespace Kesma.Content.Tests.Playthrough;

/// <summary>The executable's own bot run, headless at the fixed frame time, as CI runs it on every commit.</summary>
[Collection("Serial")]
public sealed class BotRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets its own folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep database files open, which would make the delete
        // below fail on Windows.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    JsonElement Run(string name, out int exit, out string stderr, params string[] extra)
    {
        var data = Path.Combine(folder, name);
        var report = Path.Combine(folder, name + ".json");
        (exit, stderr) = HeadlessRunTests.RunGame(["--headless", "--bot", "--seed", "7", "--data-dir", data, "--report", report, .. extra]);
        // The clone does not depend on the parsed document's lifetime, so it can be handed to the
        // caller.
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    [Fact]
    public void A_headless_bot_run_on_a_fresh_data_folder_finishes_its_route_and_reports_every_milestone()
    {
        var report = Run("whole", out var exit, out var stderr);
        Assert.True(exit == 0, stderr);

        Assert.Equal(1, report.GetProperty("stage").GetInt32());
        var bot = report.GetProperty("bot");
        Assert.Equal("done", bot.GetProperty("outcome").GetString());
        var milestones = bot.GetProperty("milestones").EnumerateObject().ToList();
        // Properties are enumerated in the order they were written, so this checks the milestones'
        // order as well as their names.
        Assert.Equal(PlaythroughRoute.legs.Select(l => PlaythroughReport.NameOf(l.milestone)), milestones.Select(m => m.Name));
        // The run's length must equal the time of its last milestone, to three decimals.
        Assert.Equal(milestones[^1].Value.GetDouble(), bot.GetProperty("seconds").GetDouble(), 3);
        Assert.True(bot.GetProperty("resourcesGathered").GetProperty("Lumber1").GetInt32() > 0);
        Assert.Equal(0, bot.GetProperty("deaths").GetInt32());
        Assert.Contains(File.ReadAllLines(Path.Combine(folder, "whole", "kesma.log")), l => l.Contains("the bot finished its route"));
    }

    [Fact]
    public void Two_seeded_bot_runs_play_the_same_game_frame_for_frame()
    {
        // Fifty seconds: the axe, the first trees, the pickaxe and the first stone.
        var first = Run("first", out var exit1, out var stderr1, "--frames", "3000");
        // A different name means a fresh data folder, so the second game cannot continue from the
        // first one's data.
        var second = Run("second", out var exit2, out var stderr2, "--frames", "3000");
        Assert.True(exit1 == 0, stderr1);
        Assert.True(exit2 == 0, stderr2);

        Assert.Equal("unfinished", first.GetProperty("bot").GetProperty("outcome").GetString());
        // Reaching the pickaxe shows the games got far enough for the comparison to mean
        // something.
        Assert.True(first.GetProperty("bot").GetProperty("milestones").TryGetProperty("pickaxe", out _));
        // The raw JSON text is compared, so every value in these two sections must match exactly,
        // with no tolerance.
        Assert.Equal(first.GetProperty("bot").ToString(), second.GetProperty("bot").ToString());
        Assert.Equal(first.GetProperty("player").ToString(), second.GetProperty("player").ToString());
    }
}
