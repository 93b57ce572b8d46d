/*
 * Pins down how a site takes resources from a player standing on it: the wait, the growing pieces,
 * their flight, the choice of the next requirement, and the progress file. Most tests start a
 * scene through Site, step past the load, walk the player inside, and step the clock while Spends
 * notes each drop of a counter. A request takes from the counter and raises the in-flight count at
 * once; the need falls when the piece lands. Tests that resume write a file before Load, or run a
 * second host on the first one's folder.
 */
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;
using static Kesma.Game.Tests.Economy.SiteScene;
using L = Kesma.Game.Economy.ResourceType;

namespace Kesma.Game.Tests.Economy;

/// <summary>
/// Area, Board, Counter and the managers are reached statically, so two scenes must not run at the
/// same time. Xunit runs the tests of one collection one after another.
/// </summary>
[Collection("Serial")]
public sealed class SpendAreaTests
{
    /// <summary>Every spend of a counter: when, and how much.</summary>
    sealed class Spends
    {
        /// <summary>
        /// Times are on the game clock, which moves with the host's steps, so intervals can be
        /// checked to within a frame or two.
        /// </summary>
        public readonly List<(double time, int amount)> taken = new();

        /// <summary>
        /// A rise of the counter is ignored, so AddResource in the middle of a test does not show
        /// up as a spend.
        /// </summary>
        public Spends(L type) => Counter(type).ResourceChangedEvent += (old, now) =>
        {
            if (now < old) taken.Add((Time.gameTimeAsDouble, old - now));
        };
    }

    static TestHost Site(SpendArea.SpenderProgressData levels, params (L, int)[] owned) =>
        TestHost.Start(With(() => levels, owned));

    /// <summary>
    /// Tolerances are given in frames because an event can only fall on a step. Half a frame is
    /// allowed below the nominal time for rounding, and up to two above it.
    /// </summary>
    const double frame = TestHost.defaultFrameTime;

    [Fact]
    public void Pieces_start_a_second_after_entering_ramp_every_twentieth_of_a_second_and_finish_the_level_as_the_last_lands()
    {
        using var t = Site(Levels([(L.Lumber1, 10)], [(L.Lumber1, 5)]), (L.Lumber1, 100));
        t.Step(2);
        var spends = new Spends(L.Lumber1);
        var finished = new List<double>();
        Area.SpendLevelFinishedEvent += _ => finished.Add(Time.gameTimeAsDouble);

        Walk(t, inside);
        var entered = Time.gameTimeAsDouble;
        t.StepSeconds(1.7);

        // Each request asks for one more than the last, and 1 + 2 + 3 + 4 pays the 10 exactly. A
        // need of 12 would have added a fifth piece of 2.
        Assert.Equal(new[] { 1, 2, 3, 4 }, spends.taken.Select(s => s.amount));
        Assert.InRange(spends.taken[0].time - entered, 1.0 - frame / 2, 1.0 + 2 * frame);
        for (int i = 1; i < 4; i++)
            Assert.InRange(spends.taken[i].time - spends.taken[i - 1].time, 0.05 - frame / 2, 0.05 + frame * 1.5);
        // Four requests have three gaps of 0.05 s between them, 0.15 s in all; the range leaves
        // room for frames.
        Assert.InRange(spends.taken[3].time - spends.taken[0].time, 0.14, 0.2);
        Assert.Equal(90, Counter(L.Lumber1).GetResource());

        // The last piece lands one 0.4 s flight after it was asked for, about 0.55 s after the first.
        var last = Assert.Single(finished);
        Assert.InRange(last - spends.taken[3].time, 0.4 - frame / 2, 0.4 + 2 * frame);
        Assert.InRange(last - spends.taken[0].time, 0.5, 0.62);
        Assert.Equal(1, Area.progressData.level);

        // Spending stops on the new level until the player leaves and comes back.
        t.StepSeconds(2);
        Assert.Equal(4, spends.taken.Count);
        Walk(t, outside);
        Walk(t, inside);
        // The second level needs 5: pieces of 1 and 2 leave 2, which caps the third. They set off
        // between 1.0 and 1.1 s, so at 1.3 s the last is still flying, and the extra second lets
        // it land and complete the site.
        t.StepSeconds(1.3);
        Assert.Equal(new[] { 1, 2, 3, 4, 1, 2, 2 }, spends.taken.Select(s => s.amount));
        t.StepSeconds(1);
        Assert.True(Area.isCompleted);
        Assert.Equal(85, Counter(L.Lumber1).GetResource());
    }

    [Fact]
    public void A_piece_flies_a_0_4_second_arc_that_tops_out_two_and_a_half_units_above_the_line()
    {
        using var t = Site(Levels([(L.Stone1, 1)]), (L.Stone1, 5));
        t.Step(2);
        Walk(t, inside);
        // The counter falls from 5 to 4 in the frame the piece sets off, so the piece is picked up
        // at the start of its flight and the frames counted below cover all of it.
        t.StepUntil(() => Counter(L.Stone1).GetResource() == 4);
        var piece = SceneManager.activeScene.Find("piece Stone1")!.GetComponent<ResourceVisual>()!;
        Assert.Equal(1, piece.carriedAmount);
        var start = piece.startPos;
        Assert.InRange(start.X, -0.5f, 0.5f);
        Assert.Equal(1.2f, start.Y, 3);

        int frames = 0;
        float highest = float.MinValue;
        while (!Area.progressData.requirements[0].spendUnits[0].IsComplete())
        {
            t.Step();
            frames++;
            // The step on which the piece lands also runs this loop, so the height is sampled only
            // while the piece reports that it is flying.
            if (piece.isFlying)
            {
                highest = MathF.Max(highest, piece.transform.position.Y - LineHeightAt(piece.transform.position, start));
            }
        }
        Assert.Equal(24, frames); // 0.4 s at 60 frames a second
        // The height is read once a frame, so the highest sample may lie a little under the true
        // top of 2.5.
        Assert.InRange(highest, 2.3f, 2.5f);
        // On landing the piece is shrunk to nothing but its object still exists; it is gone about
        // a second later.
        Assert.Equal(Vector3.Zero, piece.transform.localScale);
        t.StepSeconds(1.05);
        Assert.True(piece.sceneObject.IsDestroyed);
    }

    /// <summary>Height of the straight start-to-site line under a point of the flight.</summary>
    static float LineHeightAt(Vector3 p, Vector3 start)
    {
        // The site is taken to stand at the world origin, so the length of the flat X and Z vector
        // is the distance still to go.
        var flat = new Vector2(start.X, start.Z);
        // The share of the way covered runs from 0 at the start to 1 at the site, and the line
        // falls from start.Y to 0 with it. Halfway from a start height of 1.2 the line is at 0.6,
        // so a piece at 3.1 counts as 2.5 above it. A start almost over the origin gives 0, which
        // avoids dividing by zero.
        var along = flat.Length() < 1e-4f ? 0f : 1f - new Vector2(p.X, p.Z).Length() / flat.Length();
        return start.Y * (1f - Math.Clamp(along, 0f, 1f));
    }

    [Fact]
    public void Entering_and_leaving_within_a_second_takes_nothing()
    {
        using var t = Site(Levels([(L.Lumber1, 10)]), (L.Lumber1, 100));
        t.Step(2);
        Walk(t, inside);
        // 0.9 s ends just short of the one-second wait. With no piece sent there is nothing to
        // save, hence no file at the end.
        t.StepSeconds(0.9);
        Walk(t, outside);
        t.StepSeconds(2);
        Assert.Equal(100, Counter(L.Lumber1).GetResource());
        Assert.False(File.Exists(FilePath(t)));
    }

    [Fact]
    public void Owning_less_than_needed_pays_what_there_is_hides_the_counter_and_then_skips_the_unit()
    {
        using var t = Site(Levels([(L.Lumber1, 10)]), (L.Lumber1, 3));
        t.Step(2);
        var spends = new Spends(L.Lumber1);
        Walk(t, inside);
        t.StepSeconds(3);
        // The second request takes the 2 that are left, and the third finds none. The need falls
        // by the 3 paid, from 10 to 7.
        Assert.Equal(new[] { 1, 2 }, spends.taken.Select(s => s.amount));
        Assert.Equal(0, Counter(L.Lumber1).GetResource());
        Assert.False(Counter(L.Lumber1).sceneObject.activeSelf);
        Assert.Equal(7, Area.progressData.requirements[0].spendUnits[0].resourceNeeded);

        // Some arrives: the unit is served again, starting a new ramp.
        Counter(L.Lumber1).AddResource(4);
        t.StepSeconds(1);
        Assert.Equal(new[] { 1, 2, 1, 2, 1 }, spends.taken.Select(s => s.amount));
    }

    [Fact]
    public void An_unaffordable_first_requirement_moves_the_cursor_to_the_second_which_stays_while_it_can_be_served()
    {
        using var t = Site(Levels([(L.Stone1, 5), (L.Lumber1, 6)]), (L.Lumber1, 50));
        t.Step(2);
        var spends = new Spends(L.Lumber1);
        Walk(t, inside);
        // Requests fall at about 1.0, 1.05 and 1.1 s, so 1.12 s is just enough for 1 + 2 + 3 = 6,
        // the whole lumber need.
        t.StepSeconds(1.12);
        Assert.Equal(1, Area.cursor);
        Assert.Equal(new[] { 1, 2, 3 }, spends.taken.Select(s => s.amount));
        // Stone is offered to the HUD on every look, but with none owned it is never shown.
        Assert.DoesNotContain(Counter(L.Stone1), UIManager.instance.activeResources);
        // The last lumber lands in this second. The level stays at 0 because the 5 stone are still
        // owed, and the cursor does not go back to a unit that cannot be served.
        t.StepSeconds(1);
        Assert.Equal(1, Area.cursor);
        Assert.Equal(0, Area.progressData.requirements[0].spendUnits[1].resourceNeeded);
        Assert.Equal(0, Area.progressData.level);
    }

    /// <summary>
    /// Each row gives the time since the last request and the amount expected next when that
    /// request was for 3: either 3 + 1 = 4 or a fresh start at 1.
    /// </summary>
    public static TheoryData<float, int> RampCases => new()
    {
        { 0.05f, 4 },  // within the window: the ramp goes on
        { 0.099f, 4 },
        { 0.1f, 1 },   // a gap of 0.1 s or more starts again at 1
        { 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(RampCases))]
    public void A_gap_of_a_tenth_of_a_second_or_more_between_requests_restarts_the_ramp(float gap, int expected)
    {
        using var t = Site(Levels([(L.Lumber1, 50)]), (L.Lumber1, 100));
        t.Step(3);
        var unit = Area.progressData.requirements[0].spendUnits[0];
        // Amount and time of the last request are set by hand and Spend is called directly, with
        // no player involved. The need of 50 and the 100 owned are far above 4, so neither caps
        // the result.
        unit.requestAmount = 3;
        unit.spendRequestTimestamp = Time.gameTime - gap;
        unit.Spend(Area.sceneObject);
        Assert.Equal(expected, unit.requestAmount);
        Assert.Equal(expected, unit.resourcesInFlight);
        Assert.Equal(100 - expected, Counter(L.Lumber1).GetResource());
    }

    [Fact]
    public void A_unit_with_everything_in_flight_or_an_empty_or_negative_counter_is_never_served()
    {
        using var t = Site(Levels([(L.Lumber1, 5)]), (L.Lumber1, 10));
        t.Step(3);
        var unit = Area.progressData.requirements[0].spendUnits[0];

        unit.resourcesInFlight = 5;
        Assert.Null(Area.GetNextAvailableUnit());
        unit.resourcesInFlight = 6; // more in flight than needed: never a request for a negative amount
        Assert.Null(Area.GetNextAvailableUnit());
        unit.Spend(Area.sceneObject);
        Assert.Equal(10, Counter(L.Lumber1).GetResource());

        // With nothing in flight the same unit is offered again, which shows that the nulls above
        // came from the in-flight counts.
        unit.resourcesInFlight = 0;
        Assert.Same(unit, Area.GetNextAvailableUnit());
        Counter(L.Lumber1).SetResource(-3);
        Assert.Null(Area.GetNextAvailableUnit());
        unit.Spend(Area.sceneObject);
        Assert.Equal(0, unit.resourcesInFlight);
        Assert.Equal(-3, Counter(L.Lumber1).GetResource());
    }

    [Fact]
    public void The_file_holds_the_site_record_in_its_own_layout_after_every_piece_that_sets_off_or_lands()
    {
        using var t = Site(Levels([(L.Lumber1, 12), (L.Gold, 3)], [(L.Stone1, 4)]), (L.Lumber1, 100), (L.Gold, 2));
        t.Step(2);
        var path = FilePath(t);
        var checks = 0;
        void Check(SpendUnit _)
        {
            // Each check runs after the site's own handler, so the file must be the record of this moment.
            Assert.Equal(ExpectedFile(Area.progressData), File.ReadAllText(path));
            checks++;
        }
        // Both events matter: one is raised when a piece sets off and the other when it lands, and
        // the file changes at each.
        foreach (var r in Area.progressData.requirements)
        foreach (var u in r.spendUnits)
        {
            u.ResourceSpentEvent += Check;
            u.ResourceRequestedEvent += Check;
        }

        Walk(t, inside);
        t.StepSeconds(3);
        // Lumber goes as 1, 2, 3, 4 and 2, and the 2 gold as 1 and 1. Seven pieces with two events
        // each give 14 checks, so 10 leaves some slack.
        Assert.True(checks >= 10, $"only {checks} saves were checked");
        var bytes = File.ReadAllBytes(path);
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.DoesNotContain((byte)'\n', bytes);
        Assert.Equal(ExpectedFile(Area.progressData), File.ReadAllText(path));
        Assert.Equal(0, Area.progressData.level); // the gold is 1 short
        Assert.Equal(1, Area.progressData.requirements[0].spendUnits[1].resourceNeeded);
    }

    [Fact]
    public void The_file_knows_a_piece_is_in_flight_before_the_counter_has_stored_its_spend()
    {
        using var t = Site(Levels([(L.Lumber1, 6)]), (L.Lumber1, 20));
        t.Step(2);
        var unit = Area.progressData.requirements[0].spendUnits[0];
        var seen = new List<(int inFile, int stored)>();
        unit.ResourceRequestedEvent += _ =>
        {
            // The raw JSON is read by property name, so the layout of the file is checked along
            // with the count.
            var record = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath(t))).RootElement;
            var inFile = record.GetProperty("requirements")[0].GetProperty("spendUnits")[0].GetProperty("resourcesInFlight").GetInt32();
            seen.Add((inFile, OnDisk(t, KeyOf(L.Lumber1))!.Value));
        };
        Walk(t, inside);
        // The second request adds 2 to the 1 already flying, giving 3, while the database has by
        // then stored the first spend, 20 - 1 = 19. A stop between the two writes therefore leaves
        // a piece that the site credits at load and the counter still holds.
        t.StepSeconds(1.2);
        // In flight in the file, while the database still holds the count from before the piece was taken.
        Assert.Equal(new[] { (1, 20), (3, 19) }, seen.Take(2));
    }

    [Fact]
    public void A_file_at_the_last_level_completes_the_site_at_load_and_it_never_spends()
    {
        var registry = new SceneRegistry();
        registry.Add("site", With(() => Levels([(L.Lumber1, 4)], [(L.Lumber1, 4)]), [(L.Lumber1, 50)]));
        using var t = TestHost.Empty(registry);
        // Levels count from 0, so with two of them a level of 2 lies past the last and means the
        // site is finished.
        File.WriteAllText(FilePath(t), ExpectedFile(new SpendArea.SpenderProgressData
        {
            requirements = Levels([(L.Lumber1, 0)], [(L.Lumber1, 0)]).requirements,
            level = 2,
        }));
        t.host.Load(0);
        t.Step(3);
        Walk(t, inside);
        t.StepSeconds(3);
        Assert.True(Area.IsCompleted());
        Assert.Null(Area.GetCurrentSpendUnits());
        Assert.Equal(50, Counter(L.Lumber1).GetResource());
        Assert.Empty(Board.activeElements);
        Assert.False(t.Find("ground").activeSelf);
        Assert.Equal(0f, Board.spenderCanvas.canvas.alpha);
        Assert.Equal(2, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
    }

    [Fact]
    public void A_second_run_on_the_same_folder_resumes_a_partly_paid_site_exactly()
    {
        var registry = new SceneRegistry();
        registry.Add("site", With(() => Levels([(L.Lumber1, 30), (L.Stone1, 8)], [(L.Gold, 5)]), [(L.Lumber1, 100), (L.Stone1, 100)]));
        var first = TestHost.Start(registry, 0);
        string paid;
        Kesma.Platform.Storage.DataFolder folder;
        try
        {
            first.Step(2);
            Walk(first, inside);
            // About 0.3 s of requests fit in: six give 1 + 2 + 3 + 4 + 5 + 6 = 21 and a seventh
            // gives 28, both short of 30. The lumber is therefore partly paid when the first run
            // ends.
            first.StepSeconds(1.3);
            Walk(first, outside);
            first.StepSeconds(1); // every piece in the air lands
            paid = ExpectedFile(Area.progressData);
            Assert.Equal(paid, File.ReadAllText(FilePath(first)));
            Assert.InRange(Area.progressData.requirements[0].spendUnits[0].resourceNeeded, 1, 29);
            Assert.Equal(0, Area.progressData.requirements[0].spendUnits[0].resourcesInFlight);
        }
        finally
        {
            // In a finally block so the host is shut down even when an assertion fails, while the
            // folder lives on for the second run.
            folder = first.DisposeKeepingData();
        }

        try
        {
            // Declared inside the try, so the second host is disposed before the finally block
            // deletes the folder it uses.
            using var second = TestHost.Start(registry, 0, folder: folder);
            second.Step(2);
            Assert.Equal(paid, ExpectedFile(Area.progressData));
            var lumberLeft = Area.progressData.requirements[0].spendUnits[0].resourceNeeded;
            var lumberOwned = Counter(L.Lumber1).GetResource();
            // Nothing may be lost or paid twice across the restart: what is owned plus what was
            // paid must make the 100 of the start. With 9 still needed, 21 were paid and 79 must
            // be left.
            Assert.Equal(100, lumberOwned + 30 - lumberLeft);

            Walk(second, inside);
            second.StepSeconds(4);
            Assert.Equal(1, Area.progressData.level);
            Assert.Equal(70, Counter(L.Lumber1).GetResource());
            Assert.Equal(92, Counter(L.Stone1).GetResource());
            Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }

    [Fact]
    public void A_restart_soon_after_a_request_continues_the_ramp()
    {
        var registry = new SceneRegistry();
        registry.Add("site", With(() => Levels([(L.Lumber1, 20)]), [(L.Lumber1, 100)]));
        using var t = TestHost.Empty(registry);
        var saved = Levels([(L.Lumber1, 20)]);
        // Nothing is in flight in this record, so the load has no credit to give and the need
        // stays at 20.
        saved.requirements[0].spendUnits[0].requestAmount = 3;
        // Later than the new run's clock at its first request minus 0.1 s.
        saved.requirements[0].spendUnits[0].spendRequestTimestamp = 1.5f;
        File.WriteAllText(FilePath(t), ExpectedFile(saved));
        t.host.Load(0);
        var spends = new Spends(L.Lumber1);
        t.Step(2);
        Walk(t, inside);
        t.StepSeconds(1.02);
        // The saved time lies ahead of the new clock, so the gap is negative and counts as under
        // 0.1 s. The ramp goes on from 3 to 4 where a fresh one would begin with 1.
        Assert.Equal(4, spends.taken[0].amount);
    }
}
