using System.Diagnostics;
using System.Globalization;
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.StoreWriter;

/// <summary>
/// Writes progress as fast as it can, saying on standard output what it is about to write ("b key value")
/// and what it has written ("c key value"), so a test that kills it at any moment can tell which values
/// the disk may hold. "open" only opens the folder and the store and closes them (the next start's
/// clean-up); "frames N" waits for a line on standard input (sent once another process holds the store's
/// write lock with BEGIN IMMEDIATE), times N frames of one write each and prints the first, p50, p99 and max.
/// </summary>
public static class Program
{
    public const int keyCount = 6;
    public const string saveName = "progress";

    public static int Main(string[] args)
    {
        string folderPath = args[0];
        string mode = args.Length > 1 ? args[1] : "write";
        using var folder = DataFolder.Open(folderPath);
        using var store = KeyValueStore.Open(folder);
        Stores.dataFolder = folder;
        Stores.keyValues = store;
        var output = Console.Out;
        // A game has written before the lock comes (the stage keys at start), so its write path is warm; the
        // refusal path is the store's own to make ready.
        if (mode == "frames") store.SetInt("frame", -1);
        output.WriteLine("ready");
        switch (mode)
        {
            case "open":
                return 0;
            case "frames":
                return TimeFrames(store, int.Parse(args[2], CultureInfo.InvariantCulture), output);
        }

        int generation = int.Parse(args[2], CultureInfo.InvariantCulture);
        var filler = new string('x', 20_000);
        while (true)
        {
            generation++;
            for (int k = 0; k < keyCount; k++)
            {
                output.WriteLine($"b {k} {generation}");
                store.SetInt($"key{k}", generation);
                output.WriteLine($"c {k} {generation}");
            }
            output.WriteLine($"s {generation}");
            SaveUtility.SaveToDisk(new Progress { generation = generation, filler = filler }, saveName);
            output.WriteLine($"t {generation}");
        }
    }

    /// <summary>One change a frame, as a game that writes progress every frame would, while the test holds the lock.</summary>
    static int TimeFrames(KeyValueStore store, int frames, TextWriter output)
    {
        // Wait for the holder to take the lock.
        Console.In.ReadLine();
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            store.SetInt("frame", i);
            store.RetryPendingWrites();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        double first = times[0];
        // The first frame also pays for SQLite's short wait for the lock and for the one log line of the refusal.
        var rest = times[1..];
        Array.Sort(rest);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {frames} pending {store.hasPendingChanges} first {first:F3} ms, then p50 {rest[rest.Length / 2]:F3} ms p99 {rest[rest.Length * 99 / 100]:F3} ms max {rest[^1]:F3} ms"));
        return 0;
    }
}
