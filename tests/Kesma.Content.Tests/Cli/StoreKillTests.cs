/*
 * Checks that stored progress survives a writer process being killed at random moments. Each round
 * starts the writer on the same folder, collects the lines it prints, kills it, and turns those
 * lines into the set of values each key and the save file may now hold; the database and the save
 * are then read back and compared with those sets. What was found becomes the starting point of
 * the next round, so the rounds depend on their order and on one folder. A last run in "open" mode
 * must end by itself and leave no *.tmp file.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Writer = Kesma.StoreWriter.Program;

namespace Kesma.Content.Tests.Cli;

/// <summary>
/// A writer of progress is killed with SIGKILL at random moments, again and again, on one data folder:
/// every key must hold its old or its new value, every save file must parse, and the next start must get
/// the folder and leave no temporary file behind.
/// </summary>
[Collection("Serial")]
public sealed class StoreKillTests : IDisposable
{
    const int rounds = 70;
    const int killsWhileWritingWanted = 50;

    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Kills_in_the_middle_of_writes_leave_every_key_old_or_new_and_every_save_whole()
    {
        var random = new Random(20261225);
        // Null stands for a key with no row, the state before the first write, so a missing key is
        // checked like any other value.
        var committed = new long?[Writer.keyCount];
        long? savedGeneration = null;
        int killsWhileWriting = 0;

        for (int round = 0; round < rounds; round++)
        {
            // Before the writer runs, the only value allowed is the one found after the last
            // round; the printed lines widen or narrow the set from there. If key0 holds 5, "b 0
            // 100007" allows 5 or 100007, and once "c 0 100007" follows, only 100007.
            var allowed = committed.Select(v => new HashSet<long?> { v }).ToArray();
            var allowedSave = new HashSet<long?> { savedGeneration };
            // Some kills land while the writer is still starting (opening, cleaning up); most while it writes.
            bool duringStart = round % 7 == 6;
            var lines = RunAndKill(round, duringStart, random);

            bool wrote = false;
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                if (parts.Length != 3 && parts.Length != 2) continue;
                long generation = long.Parse(parts[^1]);
                switch (parts[0])
                {
                    case "b": allowed[int.Parse(parts[1])].Add(generation); wrote = true; break;
                    case "c": allowed[int.Parse(parts[1])] = [generation]; break;
                    case "s": allowedSave.Add(generation); break;
                    case "t": allowedSave.Clear(); allowedSave.Add(generation); break;
                }
            }
            // Counted once a round, and only for "b" lines. Ten of the 70 rounds (6, 13 and so on
            // to 69) kill early, so even if none of those counts, ten of the other 60 may miss and
            // the wanted 50 is still reached.
            if (wrote) killsWhileWriting++;

            var store = ReadStore();
            for (int k = 0; k < Writer.keyCount; k++)
            {
                long? found = store.TryGetValue($"key{k}", out var v) ? v : null;
                Assert.True(allowed[k].Contains(found), $"round {round}: key{k} holds {found?.ToString() ?? "nothing"}, allowed {string.Join(", ", allowed[k])}");
                // Taking the value read back settles a write that was begun but not confirmed:
                // whichever way it went, the next round must find it unchanged or properly
                // replaced.
                committed[k] = found;
            }

            long? saved = ReadSave(round);
            Assert.True(allowedSave.Contains(saved), $"round {round}: the save holds generation {saved?.ToString() ?? "nothing"}, allowed {string.Join(", ", allowedSave)}");
            savedGeneration = saved;
            Assert.Empty(Directory.EnumerateFiles(folder, "*.corrupt*"));
        }

        Assert.True(killsWhileWriting >= killsWhileWritingWanted, $"only {killsWhileWriting} kills landed while writing");

        // The next start takes the folder the killed writers held and removes what they left.
        Assert.Equal("ready", RunToEnd("open").Trim());
        Assert.Empty(Directory.EnumerateFiles(folder, "*.tmp"));
    }

    List<string> RunAndKill(int round, bool duringStart, Random random)
    {
        using var writer = Process.Start(WriterStart("write", (round * 100_000).ToString()))!;
        var lines = new ConcurrentQueue<string>();
        var ready = new ManualResetEventSlim();
        // Both output pipes are drained in the background, since a full pipe would block the
        // writer. This loop goes on through the kill and ends when the stream closes.
        var reading = Task.Run(() =>
        {
            while (writer.StandardOutput.ReadLine() is string line)
            {
                if (line == "ready") ready.Set();
                else lines.Enqueue(line);
            }
        });
        var errors = writer.StandardError.ReadToEndAsync();

        if (duringStart)
        {
            Thread.Sleep(random.Next(0, 150));
        }
        else
        {
            // The message is built even when the check passes, so errors.Result is read only once
            // the writer has exited; with a running writer it would block until stderr closes.
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), $"round {round}: the writer never got ready: {(writer.HasExited ? errors.Result : "")}");
            Thread.Sleep(random.Next(5, 120));
        }

        Assert.False(writer.HasExited, $"round {round}: the writer stopped by itself: {(writer.HasExited ? errors.Result : "")}");
        writer.Kill(); // SIGKILL: no clean-up of any kind runs.
        writer.WaitForExit();
        // Lines still in the pipe when the writer died count too: without this wait a confirmed
        // write could be missed and the allowed sets would be wrong.
        reading.Wait();
        return [.. lines];
    }

    string RunToEnd(string mode)
    {
        using var writer = Process.Start(WriterStart(mode, "0"))!;
        var errors = writer.StandardError.ReadToEndAsync();
        var output = writer.StandardOutput.ReadToEnd();
        Assert.True(writer.WaitForExit(60_000), "the writer did not exit");
        Assert.True(writer.ExitCode == 0, errors.Result);
        return output;
    }

    ProcessStartInfo WriterStart(string mode, string generation)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kesma.StoreWriter.dll"));
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(generation);
        return start;
    }

    Dictionary<string, long> ReadStore()
    {
        var values = new Dictionary<string, long>();
        var path = Path.Combine(folder, "kv.db");
        if (!File.Exists(path)) return values;
        // Read-write, so SQLite may replay the journal a killed writer left, as the game's next start would.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read()) values[r.GetString(0)] = r.GetInt64(1);
        return values;
    }

    long? ReadSave(int round)
    {
        var path = Path.Combine(folder, Writer.saveName + ".kesma");
        // A missing file reads as null, which passes only while the allowed set still holds null.
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path);
        try
        {
            using var json = JsonDocument.Parse(text);
            return json.RootElement.GetProperty("generation").GetInt64();
        }
        catch (JsonException e)
        {
            Assert.Fail($"round {round}: the save file does not parse ({e.Message}): {text.Length} characters");
            return null;
        }
    }
}
