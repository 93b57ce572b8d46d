/*
 * Checks what the player sees and gains from a site: the board with its entries, picture and
 * visibility, and the upgrader that passes the site's level on to the pickaxe. Tests pay a level
 * by walking the player inside and stepping until the record changes, then compare the board with
 * it. Changes made to the board, upgrader or haptics backend come before the steps that should
 * show their effect. A static log listener collects the analytics lines for the life of each test.
 */
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;
using static Kesma.Game.Tests.Economy.SiteScene;
using L = Kesma.Game.Economy.ResourceType;

namespace Kesma.Game.Tests.Economy;

/// <summary>The board over a site, and the upgrader that turns its levels into an item's level.</summary>
[Collection("Serial")]
public sealed class SpenderBoardTests : IDisposable
{
    readonly List<string> log = new();

    public SpenderBoardTests() => Log.AddListener(OnLine);

    public void Dispose() => Log.RemoveListener(OnLine);

    void OnLine(PlatformLogLevel level, string text) => log.Add(text);

    static TestHost Site(Func<SpendArea.SpenderProgressData> levels, params (L, int)[] owned) => TestHost.Start(With(levels, owned));

    /// <summary>
    /// The texts come in the order of the board's entries, which the tests expect to match the
    /// order of the requirements.
    /// </summary>
    static string[] Numbers() => [.. Board.activeElements.Select(e => e.amountText.text)];

    [Fact]
    public void A_requirement_keeps_its_number_while_pieces_fly_and_ticks_down_as_each_lands_turning_green_at_zero()
    {
        // A second requirement nobody can pay keeps the level, and this entry, open.
        using var t = Site(() => Levels([(L.Lumber1, 10), (L.Stone1, 1)]), (L.Lumber1, 100));
        t.Step(2);
        var entry = Board.activeElements[0];
        // The entry shares the texture object of the counter's icon; an equal-looking copy would
        // not pass.
        Assert.Same(Counter(L.Lumber1).resourceIcon.GetComponent<Kesma.Platform.Interface.Image>()!.texture, entry.image.texture);
        Walk(t, inside);
        var shown = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            t.Step();
            if (entry.IsDestroyed) break;
            // A text is noted only when it differs from the last one, which turns 120 frames into
            // the sequence of numbers shown.
            if (shown.Count == 0 || shown[^1] != entry.amountText.text) shown.Add(entry.amountText.text);
            // The four requests are out after 0.15 s but the first piece flies for 0.4 s, so for a
            // while all 10 are in the air with none landed. The number must not have moved yet.
            if (entry.unit.resourcesInFlight == 10) Assert.Equal("10", entry.amountText.text);
        }
        // The drops are the sizes of the landing pieces: 10 - 1 = 9, 9 - 2 = 7, 7 - 3 = 4 and 4 -
        // 4 = 0.
        Assert.Equal(["10", "9", "7", "4", "0"], shown);
        Assert.Equal(met, entry.amountText.color);
    }

    [Fact]
    public void The_last_number_turns_the_met_colour_and_the_next_level_replaces_entries_and_picture()
    {
        using var t = Site(() => Levels([(L.Lumber1, 3), (L.Stone1, 2)], [(L.Gold, 2), (L.Lumber1, 1), (L.Stone1, 1)]), (L.Lumber1, 100), (L.Stone1, 1));
        t.Step(2);
        // Copied to an array because the next level replaces the board's entries, and the old ones
        // are examined after that.
        var first = Board.activeElements.ToArray();
        Assert.Equal(["3", "2"], Numbers());
        Assert.Same(Board.upgradeItemImages[0], Board.itemImage.texture);
        var lumber = first[0];
        Walk(t, inside);
        t.StepUntil(() => lumber.unit.resourceNeeded == 0);
        // One more frame gives the board time to take up the change in the record before its
        // colours are read.
        t.Step();
        Assert.Equal(met, lumber.amountText.color);
        Assert.NotEqual(met, first[1].amountText.color); // stone: one of two owned

        // The one stone owned covered half of the need. Adding more lets the second stone go and
        // the level finish.
        Counter(L.Stone1).AddResource(5);
        t.StepUntil(() => Area.progressData.level == 1);
        t.Step();
        Assert.All(first, e => Assert.True(e.IsDestroyed));
        Assert.Equal(["2", "1", "1"], Numbers());
        Assert.Same(Board.upgradeItemImages[1], Board.itemImage.texture);
        // Counting the children of the layout group shows that no entry of the old level is left
        // lying there.
        Assert.Equal(3, Board.layoutGroupTransform.transform.childCount);
    }

    [Fact]
    public void The_board_shows_only_while_the_player_is_near_and_present_and_faces_the_camera_s_way()
    {
        using var t = Site(() => Levels([(L.Lumber1, 3)]), (L.Lumber1, 0));
        t.Step(2);
        var panel = Board.spenderCanvas;
        Walk(t, new Vector3(0, 0, -20));
        // Half a second gives the panel time to reach its final alpha, both here and after the
        // moves below.
        t.StepSeconds(0.5);
        Assert.Equal(0f, panel.canvas.alpha);

        // The player's raised point (one unit up) within 6 units of the site.
        Walk(t, new Vector3(0, 0, -5.5f));
        t.StepSeconds(0.5);
        Assert.Equal(1f, panel.canvas.alpha);
        // The board takes over the camera's own direction and does not turn towards the camera's
        // position, so it stays parallel to the view.
        Assert.Equal(Vector3.Normalize(Kesma.Game.Framework.CameraManager.instance.mainCam.transform.forward), Board.transform.forward, new Vec3Tolerance());

        t.Find("player").SetActive(false);
        t.StepSeconds(0.5);
        Assert.Equal(0f, panel.canvas.alpha);
    }

    sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_level_without_a_picture_of_its_own_keeps_the_one_shown()
    {
        using var t = Site(() => Levels([(L.Lumber1, 1)], [(L.Lumber1, 1)], [(L.Lumber1, 1)]), (L.Lumber1, 10));
        // Cut to one picture before the first frame, so level 1 has no entry in the array and an
        // unguarded lookup would run past its end.
        Board.upgradeItemImages = [Board.upgradeItemImages[0]];
        t.Step(2);
        Walk(t, inside);
        t.StepUntil(() => Area.progressData.level == 1);
        t.Step();
        Assert.Same(Board.upgradeItemImages[0], Board.itemImage.texture);
        Assert.Single(Board.activeElements);
    }

    [Fact]
    public void The_first_paid_level_is_the_item_s_level_with_its_heavy_impact_analytics_and_attribution_lines_and_the_unlock()
    {
        using var t = Site(() => Levels([(L.Lumber1, 2)], [(L.Lumber1, 2)]), (L.Lumber1, 10));
        SceneManager.Find("site")!.GetComponent<Upgrader>()!.attributionToken = "abc123";
        var felt = new RecordingHapticsBackend();
        // The recording backend is in place before the first Step, so an impact wrongly played
        // during start-up would be recorded too.
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);
        // Three frames take the run past the second one, where the level is assigned at start. At
        // level 0 that must cause neither an upgrade line nor an impact.
        t.Step(3);
        Assert.Equal(0, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        Assert.DoesNotContain(log, l => l.Contains("upgradeDone", StringComparison.Ordinal));
        Assert.Empty(felt.impacts);

        Walk(t, inside);
        t.StepUntil(() => Area.progressData.level == 1);
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        Assert.Contains("(Analytics - Not Initialized) upgradeDone:Pickaxe:1", log);
        Assert.Contains("(Analytics - Not Initialized) abc123", log);
        Assert.Equal([HapticImpact.Heavy], felt.impacts);
        Assert.InRange(HapticsSystem.current!.cameraNudge.remaining, CameraNudge.StrengthOf(HapticImpact.Medium), CameraNudge.StrengthOf(HapticImpact.Heavy));
        // The level is read from the stored data right after the completing step, so it is saved
        // without waiting for shutdown.
        Assert.Equal(1, OnDisk(t, "pickaxe"));
        Assert.True(UnlockManager.instance.pickaxeUnlocked);
    }

    [Fact]
    public void A_restart_with_a_site_at_level_two_gives_the_item_level_two_on_the_second_frame_without_analytics_or_an_impact()
    {
        var registry = new SceneRegistry();
        registry.Add("site", With(() => Levels([(L.Lumber1, 2)], [(L.Lumber1, 2)], [(L.Lumber1, 2)]), [(L.Lumber1, 10)]));
        using var t = TestHost.Empty(registry);
        // The first two levels are fully paid and the third still owes 2, which is the one number
        // the board must show at the end.
        var saved = Levels([(L.Lumber1, 0)], [(L.Lumber1, 0)], [(L.Lumber1, 2)]);
        saved.level = 2;
        File.WriteAllText(FilePath(t), ExpectedFile(saved));
        var felt = new RecordingHapticsBackend();
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);
        t.host.Load(0);
        t.Step();
        // The site has its level after the first frame, but the upgrader hands it to the item on
        // the second. Code that reads the item's level in the first frame still sees 0.
        Assert.Equal(0, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        t.Step();
        Assert.Equal(2, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        t.Step(3);
        // The level was restored and not earned in this run, so the rewards of a completed level
        // must not be repeated.
        Assert.DoesNotContain(log, l => l.Contains("upgradeDone", StringComparison.Ordinal));
        Assert.Empty(felt.impacts);
        Assert.Equal(["2"], Numbers());
    }
}
