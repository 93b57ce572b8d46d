using System.Diagnostics;
using System.Text.Json;
using Kesma.Content.Development;
using Kesma.Game.Economy;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Kesma.Content.Tests.Cli;

/// <summary>
/// The real game on the building site tester, killed outright at random moments while it pays the site,
/// again and again on one data folder. After every kill each file must read, and per resource the counter
/// plus what the site holds as paid (pieces in flight count as paid, as the next load credits them) must
/// never drop: nothing the player paid is lost, and at most the one piece being asked for when the kill
/// came is counted twice.
/// </summary>
[Collection("Serial")]
public sealed class SpendAreaKillTests(ITestOutputHelper output) : IDisposable
{
    const int kills = 50;

    /// <summary>The biggest piece the ramp can ask for on the tester site.</summary>
    const int biggestPiece = 20;

    // Starts on the pad, pays, walks off and back on for each further level.
    const string visits = """
        2.6 key S down
        3.2 key S up
        3.4 key W down
        4.0 key W up
        7.2 key S down
        7.8 key S up
        8.0 key W down
        8.6 key W up
        13.0 key S down
        13.6 key S up
        """;

    readonly string root = Path.Combine(Path.GetTempPath(), "kesma-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Killing_the_game_while_it_pays_a_site_never_loses_a_paid_resource()
    {
        Directory.CreateDirectory(root);
        var script = Path.Combine(root, "visits.play");
        File.WriteAllText(script, visits);
        var random = new Random(7);
        var designed = SpendAreaScene.Levels();
        var start = SpendAreaScene.startingCounts.ToDictionary(c => c.type, c => c.count);

        int done = 0, attempts = 0, midSpending = 0, duplicated = 0, folders = 0;
        // When the paying starts and ends depends on the machine: watch one run, and kill the others in between.
        var (paysFrom, paysTo) = TimePaying(NewFolder(ref folders), script);
        string folder = NewFolder(ref folders);
        var before = new Dictionary<ResourceType, int>(start);
        while (done < kills)
        {
            Assert.True(++attempts < kills * 3, $"only {done} of {attempts} runs were still running when killed");
            var fileBefore = ReadOrNull(Path.Combine(folder, SpendAreaScene.siteIdentifier + ".kesma"));
            if (!KillOneRun(folder, script, paysFrom + (paysTo - paysFrom) * random.NextDouble())) continue;
            done++;

            var (level, totals) = Totals(folder, designed, start);
            foreach (var (type, total) in totals)
            {
                Assert.True(total >= before[type], $"kill {done}: {type} fell from {before[type]} to {total}");
                Assert.True(total - before[type] <= biggestPiece, $"kill {done}: {type} rose from {before[type]} to {total}");
                if (total > before[type]) duplicated++;
            }
            if (fileBefore != ReadOrNull(Path.Combine(folder, SpendAreaScene.siteIdentifier + ".kesma"))) midSpending++;
            before = totals;

            // A finished site has nothing left to pay: carry on with a fresh player on a fresh folder.
            if (level >= designed.requirements.Length)
            {
                folder = NewFolder(ref folders);
                before = new Dictionary<ResourceType, int>(start);
            }
        }
        output.WriteLine($"{done} kills in {attempts} runs over {folders} folders; {midSpending} changed the site's file; {duplicated} credited a piece twice");
        Assert.True(midSpending >= kills / 4, $"only {midSpending} kills came while the site was being paid");
    }

    string NewFolder(ref int count) => Directory.CreateDirectory(Path.Combine(root, "data" + count++)).FullName;

    static string? ReadOrNull(string path) => File.Exists(path) ? File.ReadAllText(path) : null;

    /// <summary>
    /// Runs the script to its end once, watching the site's file: the wall times, from the start, of its first and
    /// its last change.
    /// </summary>
    static (TimeSpan first, TimeSpan last) TimePaying(string folder, string script)
    {
        var path = Path.Combine(folder, SpendAreaScene.siteIdentifier + ".kesma");
        var clock = Stopwatch.StartNew();
        TimeSpan? first = null;
        var last = TimeSpan.Zero;
        string? seen = null;
        using var p = StartRun(folder, script);
        while (!p.WaitForExit(10))
        {
            string? now;
            try { now = ReadOrNull(path); }
            catch (IOException) { continue; }
            if (now == seen) continue;
            seen = now;
            first ??= clock.Elapsed;
            last = clock.Elapsed;
        }
        Assert.True(first is not null && last > first, "the watched run never paid the site");
        return (first.Value, last);
    }

    static Process StartRun(string folder, string script)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "kesma-islands.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Ten times faster than real time: paying takes about a second, long enough to land the kills in.
        foreach (var a in new[] { exe, "--headless", "--fps-cap", "600", "--scene", SpendAreaScene.name, "--data-dir", folder, "--play", script })
            start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>Starts the game and kills it after <paramref name="after"/>; false when it had already finished.</summary>
    static bool KillOneRun(string folder, string script, TimeSpan after)
    {
        using var p = StartRun(folder, script);
        if (p.WaitForExit(after)) return false;
        p.Kill(); // SIGKILL: no exit step of the game runs
        p.WaitForExit();
        return true;
    }

    /// <summary>The site's level and, per resource, the counter plus what the site holds as paid; every file must read.</summary>
    static (int level, Dictionary<ResourceType, int> totals) Totals(string folder, SpendArea.SpenderProgressData designed, Dictionary<ResourceType, int> start)
    {
        var counts = new Dictionary<ResourceType, int>();
        using (var c = new SqliteConnection($"Data Source={Path.Combine(folder, "kv.db")};Pooling=False"))
        {
            c.Open();
            foreach (var type in start.Keys)
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT value FROM kv WHERE key = $k";
                cmd.Parameters.AddWithValue("$k", "k_" + type + "_count");
                var value = cmd.ExecuteScalar();
                counts[type] = value is null or DBNull ? start[type] : Convert.ToInt32(value);
            }
        }

        var totals = new Dictionary<ResourceType, int>(counts);
        var path = Path.Combine(folder, SpendAreaScene.siteIdentifier + ".kesma");
        if (!File.Exists(path)) return (0, totals);
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var record = json.RootElement;
        Assert.Equal(["requirements", "level"], record.EnumerateObject().Select(m => m.Name));
        var levels = record.GetProperty("requirements");
        Assert.Equal(designed.requirements.Length, levels.GetArrayLength());
        for (int l = 0; l < designed.requirements.Length; l++)
        {
            var units = levels[l].GetProperty("spendUnits");
            for (int u = 0; u < designed.requirements[l].spendUnits.Length; u++)
            {
                var unit = units[u];
                Assert.Equal(["resourceNeeded", "resourceType", "resourcesInFlight", "requestAmount", "spendRequestTimestamp"],
                    unit.EnumerateObject().Select(m => m.Name));
                var full = designed.requirements[l].spendUnits[u].resourceNeeded;
                var needed = unit.GetProperty("resourceNeeded").GetInt32();
                var inFlight = unit.GetProperty("resourcesInFlight").GetInt32();
                var type = (ResourceType)unit.GetProperty("resourceType").GetInt32();
                totals[type] += Math.Min(full, full - needed + inFlight);
            }
        }
        return (record.GetProperty("level").GetInt32(), totals);
    }
}
