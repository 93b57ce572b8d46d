/*
 * Measures one host frame while a full load of gathered pieces chases a moving player. Setup opens
 * temporary storage, builds a small scene through BenchHost and steps it for two seconds, in which
 * Thrower ejects the pieces on its first frame and Runner starts circling. Each measured call then
 * steps that same host once more, so the scene's state carries on from call to call. Setup checks
 * that the pieces are in flight before measuring and Cleanup checks that none was caught, so a run
 * with the wrong load fails instead of reporting a figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Kesma.Content.Economy;
using Kesma.Content.Gathering;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Hosting;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Bench;

/// <summary>
/// A whole frame with the most pieces gathering lets lie about at once: 350 of them homing on a player who
/// runs round a wide circle too fast for them to catch, so they stay in flight. Each piece spins, bounces
/// and decays towards the player every frame; the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class GatheringBenchmarks
{
    /// <summary>
    /// Shared by Thrower and the check in Setup, so the number thrown and the number expected
    /// follow the game's own limit together.
    /// </summary>
    const int pieceCount = BaseGatherable.maxUncollectedPieces;

    sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P95, new P99());
    }

    /// <summary>The 99th percentile of the frame time, which the library computes but shows no column for.</summary>
    sealed class P99 : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of the measured frame times";
        public bool IsDefault(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(BenchmarkDotNet.Reports.Summary summary) => true;

        public string GetValue(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase) =>
            GetValue(summary, benchmarkCase, summary.Style);

        /// <summary>
        /// Takes the percentile in nanoseconds and divides by 1000, so 123456 prints as "123.456
        /// μs" whatever the machine's culture. The unit stays microseconds because the style is not
        /// consulted; a case without results shows "NA".
        /// </summary>
        public string GetValue(BenchmarkDotNet.Reports.Summary summary, BenchmarkDotNet.Running.BenchmarkCase benchmarkCase, BenchmarkDotNet.Reports.SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics == null) return "NA";
            return (statistics.Percentiles.Percentile(99) / 1000.0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " μs";
        }
    }

    DataFolder folder = null!;
    KeyValueStore store = null!;
    GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = DataFolder.CreateTemporary();
        store = KeyValueStore.Open(folder);
        // The global storage is pointed at the temporary folder before the host opens, so the
        // scene's managers start with it in place.
        Stores.dataFolder = folder;
        Stores.keyValues = store;
        host = BenchHost.Open("pieces", Build);
        host.StepFrames(120, 1.0 / 60.0);
        var flying = new List<CollectableController>();
        SceneManager.FindComponents(flying);
        // The count must match exactly: one piece already collected or still blocked from
        // collection stops the run.
        if (flying.Count(p => !p.collected && !p.blockCollect) != pieceCount) throw new InvalidOperationException("The pieces did not all take off.");
    }

    [Benchmark]
    public void FrameWith350PiecesInFlight() => host.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        var flying = new List<CollectableController>();
        SceneManager.FindComponents(flying);
        // Counted while the host is still open, because the search needs its scene; the throw
        // waits until the end so that the teardown is complete even when the check fails.
        var collected = flying.Count(p => p.collected);
        host.Dispose();
        Stores.Reset();
        store.Dispose();
        folder.DeleteIfTemporary();
        if (collected > 0) throw new InvalidOperationException($"{collected} pieces were caught: the measure was not of pieces in flight.");
    }

    static void Build(SceneBuilder s)
    {
        s.Object("game-manager").AddComponent<GameManager>();
        var camera = s.Object("camera", new Vector3(0, 30, -30));
        camera.transform.LookAt(Vector3.Zero);
        s.Object("camera-manager").AddComponent<CameraManager>().mainCam = camera.AddComponent<Camera>();
        s.Object("upgrades").AddComponent<UpgradesManager>();
        s.Object("unlocks").AddComponent<UnlockManager>();
        s.Object("inventory").AddComponent<PlayerInventoryManager>();
        var events = s.Object("events").AddComponent<EventManager>();
        events.mainIsland = s.Object("respawn");
        events.shipResPos = s.Object("ship-respawn").transform;
        ResourceHud.Build(s);
        var player = s.Object("player", new Vector3(60, 0, 0));
        player.AddComponent<PlayerPosition>();
        player.AddComponent<Runner>();
        var thrower = s.Object("thrower").AddComponent<Thrower>();
        // Set while the scene is built, since Thrower reads it on its first frame.
        thrower.template = Gatherables.PieceTemplate(s, ResourceType.Lumber1, 1);
    }

    /// <summary>Round a circle of 60 units at 150 units a second: the pieces trail about ten units behind.</summary>
    sealed class Runner : Behaviour
    {
        protected override void OnUpdate()
        {
            // The angle grows by 2.5 radians a second, a lap in about 2.5 seconds, and starts at
            // zero, which is the player's built position of (60, 0, 0).
            var a = Time.gameTime * 2.5f;
            transform.position = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 60f;
        }
    }

    sealed class Thrower : Behaviour
    {
        [Designer] public CollectableController template = null!;

        protected override void OnFirstFrame()
        {
            // Lays the pieces out in rows of 20 around the centre, well inside the runner's
            // circle: piece 0 starts at (-10, 1, -9) and piece 349 at (-1, 1, 8).
            for (int i = 0; i < pieceCount; i++)
                CollectableController.EjectCounted(template, new Vector3((i % 20) - 10, 1, (i / 20) - 9));
        }
    }
}
