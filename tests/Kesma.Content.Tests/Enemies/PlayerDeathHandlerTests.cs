/*
 * Kills or wounds the player on scene 1 and checks what follows: the stored death count, the
 * analytics lines, the respawn timing and the health bar. Each test gets its own host from Stage,
 * hits the player through its UnitController and steps the clock by hand. The analytics requests
 * are read back from the log, so the listener added in the constructor must be removed in Dispose,
 * or it would go on collecting lines from later tests.
 */
using System.Numerics;
using Kesma.Content.Enemies;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Enemies;

/// <summary>Stage one opened directly, without the analytics facade: what the facade is asked shows in the log.</summary>
[Collection("Serial")]
public sealed class PlayerDeathHandlerTests : IDisposable
{
    /// <summary>
    /// The facade's requests in the order they were logged, with the prefix cut off; OnLine is what
    /// fills it.
    /// </summary>
    readonly List<string> analytics = new();

    public PlayerDeathHandlerTests() => Log.AddListener(OnLine);

    public void Dispose() => Log.RemoveListener(OnLine);

    void OnLine(PlatformLogLevel level, string text)
    {
        const string prefix = "(Analytics - Not Initialized) ";
        if (text.StartsWith(prefix, StringComparison.Ordinal)) analytics.Add(text[prefix.Length..]);
    }

    /// <summary>
    /// The stored count is written before the scene loads, so it is already there when the stage
    /// starts; null leaves the key unset, which stands for no earlier deaths.
    /// </summary>
    static TestHost Stage(int? storedDeaths = null)
    {
        var registry = GameScenes.Create();
        var t = TestHost.Empty(registry);
        if (storedDeaths is { } n) t.keyValues.SetInt(PlayerDeathHandler.deathCounterKey, n);
        t.host.Load(1);
        t.Step(3);
        return t;
    }

    static UnitController Unit(TestHost t) => t.Find("player").GetComponent<UnitController>()!;

    static PlayerDeathHandler Handler(TestHost t) => t.Find("player").GetComponent<PlayerDeathHandler>()!;

    /// <summary>
    /// The first value is the count before the blow, the second the same number when a token is
    /// due, or -1 when none is. With 4 stored, the counter goes to 5 and the log must hold
    /// "playerDied:5" and then the token for death 5; with 8 stored, only "playerDied:9".
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, -1)]
    [InlineData(3, -1)]
    [InlineData(4, 4)]
    [InlineData(8, -1)]
    [InlineData(9, 9)]
    [InlineData(14, 14)]
    [InlineData(15, -1)]
    [InlineData(40, -1)]
    public void A_death_counts_itself_reports_its_number_and_sends_a_milestone_token_only_at_the_1st_5th_10th_and_15th(int? stored, int milestone)
    {
        using var t = Stage(stored);
        var before = stored ?? 0;
        // Drops what loading the stage has logged, because the whole list is compared below, order
        // included.
        analytics.Clear();
        Unit(t).TakeDamage(1000f);
        Assert.Equal(before + 1, t.keyValues.GetInt(PlayerDeathHandler.deathCounterKey, 0));
        var expected = new List<string> { "playerDied:" + (before + 1) };
        if (milestone >= 0) expected.Add(Kesma.Content.Services.SdkConfiguration.current.PlayerDeathToken(milestone + 1)!);
        Assert.Equal(expected, analytics);
    }

    [Fact]
    public void The_player_carries_the_four_shipped_milestone_tokens_all_different_six_lower_case_letters_and_digits()
    {
        using var t = Stage();
        var tokens = Handler(t).attributionTokens;
        Assert.Equal(4, tokens.Distinct().Count());
        Assert.All(tokens, v => Assert.Matches("^[a-z0-9]{6}$", v));
    }

    [Fact]
    public void The_respawn_event_comes_45_seconds_after_the_killing_blow_and_a_ship_if_there_is_one_goes_back_to_its_point()
    {
        using var t = Stage();
        var handler = Handler(t);
        var events = EventManager.instance;
        var ship = new SceneObject("test ship");
        ship.transform.position = new Vector3(40, 0, 40);
        // A stage without a ship manager gets one here, so the ship's return can be checked either
        // way. The ship starts at (40, 0, 40) to make the move visible.
        handler.shipManager ??= new SceneObject("test ship manager").AddComponent<Kesma.Game.Sea.ShipManager>();
        handler.shipManager.ship = ship.transform;
        handler.shipManager.player = handler.transform;
        int deaths = 0, respawns = 0;
        events.PlayerDeathEvent += () => deaths++;
        events.PlayerRespawnEvent += () => respawns++;
        Unit(t).TakeDamage(1000f);
        Assert.Equal(1, deaths);
        // The steps bracket two moments: the ship moves between 3.45 and 3.55 s after the blow,
        // and the respawn event comes between 4.45 and 4.55 s.
        t.StepSeconds(3.45);
        Assert.Equal(new Vector3(40, 0, 40), ship.transform.position);
        t.StepSeconds(0.1);
        Assert.Equal(events.shipResPos.position, ship.transform.position);
        Assert.Equal(0, respawns);
        t.StepSeconds(0.9);
        Assert.Equal(0, respawns);
        t.StepSeconds(0.1);
        Assert.Equal(1, respawns);
    }

    [Fact]
    public void A_hit_shows_the_bar_and_it_hides_at_the_next_eight_second_tick()
    {
        using var t = Stage();
        var handler = Handler(t);
        var bar = handler.barHolder.sceneObject.GetComponent<CanvasVisibilityController>()!;
        t.Step();
        // Shortens the running countdown to 1 s. The hit does not restart it: the bar is still up
        // at 0.95 s and told to hide by 1.05 s.
        handler.healthBarCloseTime = 1f;
        Unit(t).TakeDamage(10f);
        Assert.Equal(1f, bar.targetAlpha);
        t.StepSeconds(0.95);
        Assert.Equal(1f, bar.targetAlpha);
        t.StepSeconds(0.1);
        Assert.Equal(0f, bar.targetAlpha);
        // The countdown has started again from 8 and lost at most the 0.1 s just stepped.
        Assert.InRange(handler.healthBarCloseTime, 7.9f, 8f);
        // The fill follows health.
        Assert.Equal(0.9f, handler.healthBar.rectTransform.anchorMax.X, 3);
    }
}
