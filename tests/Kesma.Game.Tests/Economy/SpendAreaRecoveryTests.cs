/*
 * Exercises how a site restores its progress from a file left by an earlier run, from files it
 * must reject, and through writes that fail. OpenWith puts a file in an empty host's data folder,
 * loads the scene and returns before the first frame, so a test can still subscribe to events; the
 * first Step then brings the restored state. Saved and TwoLevels build the records, and
 * ExpectedFile turns a record into the text compared with the disk. Log lines reach a list through
 * a static listener, added in the constructor and removed in Dispose.
 */
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;
using static Kesma.Game.Tests.Economy.SiteScene;
using L = Kesma.Game.Economy.ResourceType;

namespace Kesma.Game.Tests.Economy;

/// <summary>What a site does with files left by a stop mid-flight, with files it cannot use, and with a disk that refuses writes.</summary>
[Collection("Serial")]
public sealed class SpendAreaRecoveryTests : IDisposable
{
    readonly List<(PlatformLogLevel level, string text)> log = new();
    readonly List<string> upgrades = new();

    public SpendAreaRecoveryTests() => Log.AddListener(OnLine);

    public void Dispose() => Log.RemoveListener(OnLine);

    void OnLine(PlatformLogLevel level, string text) => log.Add((level, text));

    /// <summary>
    /// Level 0 asks for 12 lumber and 4 stone, level 1 for 5 gold. The amounts expected in the
    /// tests are worked out from these numbers.
    /// </summary>
    static SpendArea.SpenderProgressData TwoLevels() => Levels([(L.Lumber1, 12), (L.Stone1, 4)], [(L.Gold, 5)]);

    /// <summary>Opens the site on a folder that already holds <paramref name="file"/> as its progress file.</summary>
    TestHost OpenWith(string file)
    {
        var registry = new SceneRegistry();
        registry.Add("site", With(TwoLevels, [(L.Lumber1, 40), (L.Stone1, 40), (L.Gold, 40)]));
        // An empty host already has a data folder but no scene, which leaves room to write the
        // file before Load(0) opens the site.
        var t = TestHost.Empty(registry);
        File.WriteAllText(FilePath(t), file);
        t.host.Load(0);
        // Subscribed before any Step, so both a level completed during the load and the one
        // assigned on the second frame are caught.
        UpgradesManager.instance.UpgradeableLevelChanged += () => upgrades.Add(UpgradesManager.instance.upgradeable + " " + UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        return t;
    }

    static SpendArea.SpenderProgressData Saved(int lumberNeeded, int lumberInFlight, int stoneNeeded, int stoneInFlight)
    {
        // The need still includes the pieces in flight: a need of 12 with 5 in flight means that 7
        // remain once those have landed.
        var data = TwoLevels();
        var units = data.requirements[0].spendUnits;
        (units[0].resourceNeeded, units[0].resourcesInFlight) = (lumberNeeded, lumberInFlight);
        (units[1].resourceNeeded, units[1].resourcesInFlight) = (stoneNeeded, stoneInFlight);
        return data;
    }

    [Fact]
    public void Pieces_in_flight_when_the_game_stopped_count_as_landed_capped_at_the_need_and_the_file_is_rewritten()
    {
        // Lumber owes 12 with 5 in the air, which leaves 7. Stone owes 4 with 9 in the air; the
        // credit stops at the need, so it ends at 0 and not at -5.
        using var t = OpenWith(ExpectedFile(Saved(12, 5, 4, 9)));
        t.Step();
        var units = Area.progressData.requirements[0].spendUnits;
        Assert.Equal((7, 0), (units[0].resourceNeeded, units[0].resourcesInFlight));
        Assert.Equal((0, 0), (units[1].resourceNeeded, units[1].resourcesInFlight));
        Assert.Equal(0, Area.progressData.level);
        Assert.Equal(ExpectedFile(Area.progressData), File.ReadAllText(FilePath(t)));

        // The unit is whole again: it is served up to its real need and the level completes.
        Walk(t, inside);
        // After the one-second wait the 7 lumber go as 1, 2, 3 and 1, and the last piece needs 0.4
        // s to land. The counter drops from 40 to 33, while stone was met by the credit and keeps
        // its 40.
        t.StepSeconds(2.5);
        Assert.Equal(1, Area.progressData.level);
        Assert.Equal(33, Counter(L.Lumber1).GetResource());
        Assert.Equal(40, Counter(L.Stone1).GetResource());
    }

    [Fact]
    public void A_credit_that_pays_the_level_completes_it_at_load_and_the_upgrader_sees_it()
    {
        var finished = 0;
        // Both needs equal what is in flight, 3 and 1, so the credit brings them to 0 and the
        // level is paid without the player coming near.
        using var t = OpenWith(ExpectedFile(Saved(3, 3, 1, 1)));
        Area.SpendLevelFinishedEvent += _ => finished++;
        t.Step();
        Assert.Equal(1, Area.progressData.level);
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        Assert.Contains(log, l => l.text.EndsWith("upgradeDone:Pickaxe:1", StringComparison.Ordinal));
        Assert.Equal(ExpectedFile(Area.progressData), File.ReadAllText(FilePath(t)));
        Assert.Equal(5, Board.activeElements.Single().unit.resourceNeeded); // the board shows the next level
        t.Step(3);
        Assert.Equal(1, UnlockManager.instance.pickaxeUnlocked ? 1 : 0);
        Assert.Equal(["Pickaxe 1", "Pickaxe 1"], upgrades); // the load's completion, then the second frame's assignment
    }

    /// <summary>
    /// Each row pairs a file with a fragment its report must contain. With two levels, 0 to 2 are
    /// usable and 2 means finished, so -1 and 3 are the nearest values out of range. The last two
    /// rows make first the need and then the in-flight count negative.
    /// </summary>
    public static TheoryData<string, string> UnusableFiles => new()
    {
        { "not json at all", "damaged" },
        { """{"requirements":[""", "damaged" },
        { """{"requirements":[],"level":0}""", "no levels" },
        { """{"requirements":[{"spendUnits":[]}],"level":0}""", "no requirements" },
        { ExpectedFile(new SpendArea.SpenderProgressData { requirements = TwoLevels().requirements, level = -1 }), "level -1" },
        { ExpectedFile(new SpendArea.SpenderProgressData { requirements = TwoLevels().requirements, level = 3 }), "level 3" },
        { ExpectedFile(Saved(-2, 0, 4, 0)), "negative" },
        { ExpectedFile(Saved(12, -1, 4, 0)), "negative" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unreadable_or_inconsistent_file_keeps_the_designed_levels_reports_once_and_the_load_finishes(string file, string reason)
    {
        var loads = 0;
        using var t = OpenWith(file);
        Area.LoadCompleteEvent += _ => loads++;
        t.Step();
        Assert.Equal(1, loads);
        Assert.Equal(ExpectedFile(TwoLevels()), ExpectedFile(Area.progressData));
        // Dropping Info lines and matching the site's identifier keeps unrelated log traffic out
        // of the count. The joined texts show what was reported if the count is not 1.
        var reports = log.Where(l => l.level != PlatformLogLevel.Info && l.text.Contains(identifier, StringComparison.Ordinal)).ToList();
        Assert.True(reports.Count == 1, string.Join("\n", reports));
        Assert.Contains(reason, reports[0].text);
        Assert.Equal(2, Board.activeElements.Count);
        Assert.True(File.Exists(FilePath(t) + ".corrupt"));

        // The site works from its designed levels and its next save replaces the bad file.
        Walk(t, inside);
        // 1.3 s covers the one-second wait and several requests. The 0.5 s outside outlasts a 0.4
        // s flight, so nothing is in the air when record and file are compared.
        t.StepSeconds(1.3);
        Walk(t, outside);
        t.StepSeconds(0.5);
        Assert.Equal(ExpectedFile(Area.progressData), File.ReadAllText(FilePath(t)));
        Assert.True(Counter(L.Lumber1).GetResource() < 40);
    }

    [Fact]
    public void A_refused_write_keeps_the_progress_reports_once_and_is_tried_again_with_the_next_piece()
    {
        var registry = new SceneRegistry();
        registry.Add("site", With(TwoLevels, [(L.Lumber1, 40), (L.Stone1, 40)]));
        using var t = TestHost.Start(registry, 0);
        // A folder where the file must go: every write fails as it tries to take the file's name.
        var blocker = Directory.CreateDirectory(FilePath(t));
        t.Step(2);
        Walk(t, inside);
        // Several pieces set off and some land in this time, each a reason to save. The refused
        // writes must still add up to a single Error line.
        t.StepSeconds(1.7);
        Assert.True(Area.hasUnsavedProgress);
        Assert.False(File.Exists(FilePath(t)));
        Assert.Empty(Directory.GetFiles(t.dataFolder.path, "*.tmp"));
        Assert.Single(log, l => l.level == PlatformLogLevel.Error);
        var unit = Area.progressData.requirements[0].spendUnits[0];
        Assert.True(unit.resourceNeeded < 12);

        // Delete() without arguments refuses a folder with content, so it also proves that nothing
        // was written inside. A further piece within the 0.2 s then brings the save that succeeds.
        blocker.Delete();
        t.StepSeconds(0.2);
        Assert.False(Area.hasUnsavedProgress);
        Assert.Equal(ExpectedFile(Area.progressData), File.ReadAllText(FilePath(t)));
        Assert.Single(log, l => l.level == PlatformLogLevel.Error);
        Assert.Contains(log, l => l.text.Contains("saved again", StringComparison.Ordinal));
    }
}
