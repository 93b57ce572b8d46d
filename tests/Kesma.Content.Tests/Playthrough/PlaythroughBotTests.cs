using System.Numerics;
using System.Text;
using System.Text.Json;
using Kesma.Content.Balance;
using Kesma.Content.Islands;
using Kesma.Content.Playthrough;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Guidance;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;
using Xunit.Abstractions;

namespace Kesma.Content.Tests.Playthrough;

/// <summary>The bot plays a whole game from a fresh data folder with nothing but its finger.</summary>
[Collection("Serial")]
public sealed class PlaythroughBotTests(ITestOutputHelper output)
{
    static JsonElement Json(PlaythroughReport report)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream)) report.Write(w);
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    /// <summary>Frames of a run's start that may make things, as the run's report leaves them out.</summary>
    const int warmUpFrames = 60;

    /// <summary>
    /// Steps the bot's frames until it is done or stuck, or the route's whole time (and a minute) has passed;
    /// gives what the frames after the warm-up allocated (the bot's own deciding, between frames, is not counted).
    /// </summary>
    static long Play(TestHost t, PlaythroughBot bot)
    {
        var most = (PlaythroughRoute.legs.Sum(l => l.withinSeconds) + 60) / t.frameTime;
        long atWarmUp = 0;
        for (int i = 0; i < most && !bot.finished; i++)
        {
            if (i == warmUpFrames) atWarmUp = t.allocatedInFrames;
            bot.BeforeFrame(t.host);
            t.Step();
        }
        return t.allocatedInFrames - atWarmUp;
    }

    static int Journal(TestHost t, string eventId) =>
        File.ReadAllLines(Path.Join(t.dataFolder.path, EventJournal.fileName)).Count(line =>
        {
            using var e = JsonDocument.Parse(line);
            return e.RootElement.GetProperty("sdk").GetString() == "analytics" && e.RootElement.GetProperty("event").ToString() == eventId;
        });

    [Fact]
    public void From_a_fresh_data_folder_the_bot_plays_every_milestone_of_the_route_in_order_and_within_its_bound()
    {
        using var t = TestHost.Start(GameScenes.Create(), 0);
        // Saves go through a writer thread, as the game's do: the frame only hands them over.
        using var writer = new Kesma.Platform.Storage.OrderedWriter();
        t.keyValues.WriteThrough(writer);
        Kesma.Platform.Storage.Storage.writer = writer;
        var bot = new PlaythroughBot();
        var allocatedInPlay = Play(t, bot);
        var report = bot.report;
        output.WriteLine(Json(report).ToString());
        Assert.True(report.done, bot.stuckLine ?? "the bot ran out of frames");
        // Every one-off of the route (a site's level, boarding, the first volley, landing, the fight ashore) was
        // made ready while the stage loaded.
        Assert.Equal(0, allocatedInPlay);

        Assert.Equal(PlaythroughRoute.legs.Select(l => l.milestone), report.milestones.Select(m => m.milestone));
        var before = 0.0;
        foreach (var ((_, within), (milestone, at)) in PlaythroughRoute.legs.Zip(report.milestones))
        {
            Assert.InRange(at - before, 0, within);
            before = at;
        }
        Assert.Equal(report.milestones[^1].seconds, report.seconds, 3);

        // The game agrees with what the bot saw: an enemy ship sunk, the character ashore on Fernwood by a raider it
        // struck down, the tools and the ship it built, and the pieces its counters showed
        // (a piece that lands in the frame another leaves for a site leaves the number as it was, so a watcher may
        // miss a few of those).
        var ships = new List<EnemyShipBrain>();
        SceneManager.FindComponents(ships, includeInactive: true);
        Assert.Contains(ships, s => s.dead);
        Assert.False(ShipManager.instance.playerOnShip);
        var ashore = AgentMover.instance.transform.position;
        Assert.InRange(Vector3.Distance(ashore with { Y = 0 }, SeaLayout.fernwood.centre), 0, SeaLayout.fernwood.radius);
        var raiders = new List<Enemy>();
        SceneManager.FindComponents(raiders, includeInactive: true);
        Assert.Contains(raiders, r => !r.isAlive && Vector3.Distance(r.transform.position with { Y = 0 }, SeaLayout.fernwood.centre) < SeaLayout.fernwood.radius);
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Ship));
        foreach (var type in new[] { ResourceType.Lumber1, ResourceType.Stone1 })
        {
            var collected = Journal(t, "resourceCollected:" + type);
            Assert.InRange(report.Gathered(type), collected - 5, collected);
        }
        int Spent(ResourceType type) =>
            GameBalance.pickaxeSiteCosts[0].Concat(GameBalance.shipSiteCosts[0]).Where(c => c.type == type).Sum(c => c.amount);
        Assert.InRange(report.Gathered(ResourceType.Lumber1), Spent(ResourceType.Lumber1), Spent(ResourceType.Lumber1) + 10);
        Assert.InRange(report.Gathered(ResourceType.Stone1), Spent(ResourceType.Stone1), Spent(ResourceType.Stone1) + 10);
        Assert.Equal(0, report.deaths);
        Assert.False(bot.finger.held);
    }

    /// <summary>A bobbing arrow shown over <paramref name="at"/>, as the tutorial shows its arrows over the grove.</summary>
    static IndicatorArrowController ArrowOver(Vector3 at)
    {
        var root = new SceneObject("tree arrow");
        root.SetActive(false);
        root.transform.position = at + new Vector3(0, 4, 0);
        var mesh = new SceneObject("mesh", root);
        mesh.AddComponent<MeshRenderer>().Use(new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("arrow"), ToonShader.Create(Color.white, transparent: true));
        mesh.AddComponent<KesmaMaterialOverrider>();
        var arrow = root.AddComponent<IndicatorArrowController>();
        arrow.mesh = mesh.transform;
        arrow.upDownLenght = 0.5f;
        arrow.upDownDuration = 0.75f;
        root.SetActive(true);
        return arrow;
    }

    [Fact]
    public void With_an_arrow_over_a_far_tree_the_bot_fells_that_one_first()
    {
        using var t = TestHost.Start(GameScenes.Create(), 0);
        t.StepUntil(() => SceneManager.activeScene.name == Kesma.Content.Scenes.StageOneScene.name, maxFrames: 600);
        var spawn = SceneManager.Find("player")!.transform.position;
        var oaks = new List<GatherableController>();
        SceneManager.FindComponents(oaks);
        oaks = oaks.Where(g => g.sceneObject.name == GameBalance.oakTree.name).OrderBy(g => Vector3.Distance(g.transform.position, spawn)).ToList();
        var far = oaks[^1];
        ArrowOver(far.transform.position);

        var bot = new PlaythroughBot();
        for (int i = 0; i < 60 * 120 && bot.report.SecondsTo(BotMilestone.TreesCut) == null && !bot.finished; i++)
        {
            bot.BeforeFrame(t.host);
            t.Step();
        }
        Assert.NotNull(bot.report.SecondsTo(BotMilestone.TreesCut));
        Assert.False(far.IsValidTarget());
        Assert.Equal(1, oaks.Count(g => !g.IsValidTarget()));
    }

    /// <summary>A character on bare ground in front of a camera: nothing to pick up, nothing to fell.</summary>
    static void BareGround(SceneBuilder scene)
    {
        scene.Object("player", Vector3.Zero);
        var camera = scene.Object("main camera", new Vector3(0, 6, -10));
        camera.AddComponent<Camera>();
        camera.transform.LookAt(Vector3.Zero);
    }

    [Fact]
    public void Where_nothing_grows_the_bot_gives_up_on_the_trees_after_their_bound_and_names_them()
    {
        using var t = TestHost.Start(BareGround);
        var bot = new PlaythroughBot();
        Play(t, bot);

        Assert.True(bot.finished);
        Assert.False(bot.report.done);
        Assert.Equal(BotMilestone.TreesCut, bot.report.stuckAt);
        Assert.Equal("the bot is stuck: it did not reach 'treesCut' within 90 game seconds of 'axe'", bot.stuckLine);
        var axe = Assert.Single(bot.report.milestones);
        Assert.Equal(BotMilestone.Axe, axe.milestone);
        Assert.Equal(axe.seconds + 90, bot.report.seconds, 1);

        var json = Json(bot.report);
        Assert.Equal("stuck", json.GetProperty("outcome").GetString());
        Assert.Equal("treesCut", json.GetProperty("stuckAt").GetString());
        Assert.Equal(axe.seconds, json.GetProperty("milestones").GetProperty("axe").GetDouble(), 3);
        Assert.Equal(0, json.GetProperty("deaths").GetInt32());
        Assert.Empty(json.GetProperty("resourcesGathered").EnumerateObject());

        // A stuck bot lets go of the screen and asks nothing more of the game.
        var frames = t.host.stats.frames;
        bot.BeforeFrame(t.host);
        t.Step();
        Assert.False(bot.finger.held);
        Assert.Equal(axe.seconds + 90, bot.report.seconds, 1);
        Assert.True(t.host.stats.frames > frames);
    }

    [Theory]
    [InlineData("30", 30)]
    [InlineData("Lv. 12", 12)]
    [InlineData("", 0)]
    [InlineData("x3 y4", 3)]
    public void A_label_reads_as_the_first_number_it_shows(string text, int number) =>
        Assert.Equal(number, BotSight.Number(text));
}
