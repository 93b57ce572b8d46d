/*
 * Plays the post that sells resources for gold and the main trader that exchanges one resource for
 * another, in a headless game. The tests boot through BootedStage, except the placement check,
 * which starts scene 1 directly. They then step frames, move the player, tap or call a trade, and
 * compare live counters, stored keys and journal lines. The helpers reach the game through static
 * instances such as ResourceManager.instance and TraderUIController.instance, so a test has to
 * start its own host before it uses them. Effects that take time, such as fades and flying icons,
 * show only after enough steps.
 */
using System.Numerics;
using System.Text.Json;
using Kesma.Content;
using Kesma.Content.Audio;
using Kesma.Content.Balance;
using Kesma.Content.Scenes;
using Kesma.Content.Services;
using Kesma.Content.Trading;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Navigation;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Trading;

/// <summary>The traders of stage one, played headless from the boot: walking in, tapping offers, what is stored and reported.</summary>
[Collection("Serial")]
public sealed class TradingPostTests
{
    /// <summary>Boots from the entry scene (where the analytics facade lives) on stored counts, and starts the level.</summary>
    static TestHost BootedStage(params (ResourceType type, int count)[] stored)
    {
        // Counts go into the key-value store before scene 0 loads, because the counters start from
        // what is stored there: Lumber1 with 25 becomes k_Lumber1_count = 25. The tap in the
        // middle of the screen starts the level, and the assert ends the test here if it did not.
        var t = TestHost.Empty(GameScenes.Create());
        foreach (var (type, count) in stored) t.keyValues.SetInt("k_" + type + "_count", count);
        t.host.Load(0);
        t.StepUntil(() => SceneManager.activeScene.name == StageOneScene.name, 120);
        t.Step(5);
        t.TapAt(t.Pixels(0.5f, 0.5f));
        Assert.True(GameManager.instance.isLevelActive);
        return t;
    }

    /// <summary>
    /// Turns a journal line into "sdk call event", for example "analytics design
    /// resourceTraded:Lumber1". A JSON null as the event prints as empty text, and TrimEnd then
    /// drops the space left behind it. A line without one of the three properties throws.
    /// </summary>
    static string[] Journal(TestHost t) =>
        File.ReadAllLines(Path.Join(t.dataFolder.path, EventJournal.fileName)).Select(line =>
        {
            using var e = JsonDocument.Parse(line);
            var root = e.RootElement;
            return $"{root.GetProperty("sdk").GetString()} {root.GetProperty("call").GetString()} {root.GetProperty("event")}".TrimEnd();
        }).ToArray();

    static int Count(ResourceType type) => ResourceManager.instance.GetResource(type)!.GetResource();

    /// <summary>Drags towards <paramref name="target"/> as the camera shows it until the condition holds, then lets go.</summary>
    static void WalkUntil(TestHost t, Vector3 target, Func<bool> arrived, double maxSeconds = 4)
    {
        // The drag is given in screen directions but the target in world ones, so the way to it is
        // measured along the camera's right and forward, both flattened to the ground. A target
        // straight ahead of the camera gives (0, 1), a drag straight up.
        var player = AgentMover.instance.transform;
        var cam = CameraManager.instance.mainCam.transform;
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        var toward = target - player.position;
        var screen = Vector2.Normalize(new Vector2(Vector3.Dot(toward, r), Vector3.Dot(toward, f)));
        var start = t.Pixels(0.5f, 0.3f);
        t.FingerDown(start);
        t.Step(2);
        // Only the direction depends on the target. The drag is a fifth of the screen's width long
        // however far away the target is.
        t.FingerMove(start + screen * 0.2f * Screen.width);
        // At 60 frames a second the default 4 seconds allow 240 steps. The condition is tested
        // before each step, so a player already there takes none.
        for (int frame = 0; frame < maxSeconds * 60 && !arrived(); frame++) t.Step();
        t.FingerUp();
        t.Step(20);
        // Asked again 20 frames after the finger lifts, so a player who slides out of the place
        // once released fails too.
        Assert.True(arrived(), $"the player stopped at {player.position}, short of {target}");
    }

    static void WarpPlayer(TestHost t, Vector3 to)
    {
        // Warp tells whether the agent could be put there, so a spot off the walkable land fails
        // here and not in a later assert. The three steps after it let the game notice the new
        // position.
        Assert.True(AgentMover.instance.GetComponent<NavAgent>()!.Warp(to));
        t.Step(3);
    }

    /// <summary>
    /// Single throws when the panel holds no offer for the type or more than one. Hidden offers are
    /// found too, since the list is not filtered by what is shown.
    /// </summary>
    static TraderUIElement Offer(ResourceType type) =>
        TraderUIController.instance.traderItems.Single(o => o.controller.resourceType == type);

    [Fact]
    public void Walking_into_the_post_opens_its_offers_and_a_tap_sells_at_the_listed_rate_stored_and_reported()
    {
        using var t = BootedStage((ResourceType.Lumber1, 25), (ResourceType.Stone1, 9));
        // The recorder replaces the audio backend only after the boot, so what played earlier is
        // not in it.
        var heard = new RecordingAudioBackend();
        t.host.GetSystem<AudioSystem>()!.UseBackend(heard);
        var counter = t.Find("trading post counter");
        var signaller = counter.GetComponent<PlayerCollisionSignaller>()!;
        var panel = TraderUIController.instance;
        // Compares in sequence, so the panel must list its offers in the order of the balance
        // table as well as hold the same ones.
        Assert.Equal(GameBalance.tradingPostOffers.Select(o => o.type), panel.traderItems.Select(o => o.controller.resourceType));

        // From the west, on the path the stall faces.
        WarpPlayer(t, counter.transform.position - new Vector3(3.5f, 0, 0));
        Assert.False(signaller.IsPlayerInside());
        WalkUntil(t, counter.transform.position, signaller.IsPlayerInside);
        // Half a second gives the panel time to fade in fully before its alpha is read and its
        // offers are tapped.
        t.StepSeconds(0.5);
        Assert.Equal(1f, panel.canvasVisibilityController.canvas.alpha);

        // Offered only what the player owns enough of: 25 logs cover 10, 9 stones do not.
        var lumber = Offer(ResourceType.Lumber1);
        Assert.True(lumber.sceneObject.activeSelf);
        Assert.False(Offer(ResourceType.Stone1).sceneObject.activeSelf);
        Assert.Equal("Sell 10 for ", lumber.sellAmount.text);
        Assert.Equal("3", lumber.recieveAmount.text);
        Assert.Equal("25", lumber.ownAmount.text);
        // The boot and the walk write to the journal and may play sounds as well. Counting both
        // beforehand lets the asserts look at the sale alone.
        var linesBefore = Journal(t).Length;
        var coinsBefore = heard.effects.Count(e => e.name == GameSounds.coin);
        var felt = new RecordingHapticsBackend();
        t.host.GetSystem<HapticsSystem>()!.UseBackend(felt);

        // One sale takes 10 logs and pays 3 gold: 25 - 10 = 15 and 0 + 3 = 3. Counters, stored
        // keys and the label must agree right after the tap, with no further step made by the
        // test.
        t.Tap(lumber);
        Assert.Equal([HapticImpact.Medium], felt.impacts);
        Assert.Equal(coinsBefore + 1, heard.effects.Count(e => e.name == GameSounds.coin));
        Assert.Equal(15, Count(ResourceType.Lumber1));
        Assert.Equal(3, Count(ResourceType.Gold));
        Assert.Equal(15, t.keyValues.GetInt("k_Lumber1_count"));
        Assert.Equal(3, t.keyValues.GetInt("k_Gold_count"));
        Assert.Equal("15", lumber.ownAmount.text);
        var token = SdkConfiguration.current.ResourceTradedToken(ResourceType.Lumber1);
        // The slice starts at the line count taken before the tap, so this demands exactly these
        // three reports in this order. An extra or a missing line fails.
        Assert.Equal(new[]
        {
            "social appEvent resourceTraded:Lumber1",
            "analytics design resourceTraded:Lumber1",
            "attribution track " + token,
        }, Journal(t)[linesBefore..]);

        // The second sale leaves 5, short of the next: the offer goes.
        t.Tap(lumber);
        Assert.Equal(5, Count(ResourceType.Lumber1));
        Assert.Equal(6, Count(ResourceType.Gold));
        Assert.False(lumber.sceneObject.activeSelf);

        // A sale the player cannot pay changes nothing and reports nothing.
        var lines = Journal(t).Length;
        // TradeResources is called directly because a hidden offer cannot be tapped. This shows
        // that the trade checks the count itself and does not rely on the offer being hidden.
        lumber.TradeResources();
        Offer(ResourceType.Stone1).TradeResources();
        Assert.Equal((5, 9, 6), (Count(ResourceType.Lumber1), Count(ResourceType.Stone1), Count(ResourceType.Gold)));
        Assert.Equal((5, 9, 6), (t.keyValues.GetInt("k_Lumber1_count"), t.keyValues.GetInt("k_Stone1_count"), t.keyValues.GetInt("k_Gold_count")));
        Assert.Equal(lines, Journal(t).Length);
        // Both impacts come from the two paid sales; the refused ones add none.
        Assert.Equal([HapticImpact.Medium, HapticImpact.Medium], felt.impacts);

        // Removal blocked in the inventory: even a sale the player could pay is refused.
        ResourceManager.instance.GetResource(ResourceType.Stone1)!.SetResource(12);
        PlayerInventoryManager.instance.isRemoveBlocked = true;
        Offer(ResourceType.Stone1).TradeResources();
        Assert.Equal((12, 6), (Count(ResourceType.Stone1), Count(ResourceType.Gold)));
        Assert.Equal(lines, Journal(t).Length);
        // Gold, what trades pay in, has no attribution token to send.
        Assert.Null(lumber.TokenOf(ResourceType.Gold));
        // TokenOf gives null for a type without a token, and exactly 14 of the enum's values have
        // one. A new resource type with a token changes this number.
        Assert.Equal(14, Enum.GetValues<ResourceType>().Count(type => lumber.TokenOf(type) != null));
    }

    [Fact]
    public void The_close_button_keeps_the_panel_shut_until_the_player_has_left_the_post_and_come_back()
    {
        // Twelve stones are enough for the stone offer, so the reopened panel has a row to show at
        // the end.
        using var t = BootedStage((ResourceType.Stone1, 12));
        var counter = t.Find("trading post counter");
        var panel = TraderUIController.instance;
        var outside = counter.transform.position - new Vector3(3.5f, 0, 0);
        WarpPlayer(t, outside);
        WalkUntil(t, counter.transform.position, counter.GetComponent<PlayerCollisionSignaller>()!.IsPlayerInside);
        t.StepSeconds(0.5);

        t.Tap(t.Find("trader-canvas").transform.FindDeep("close")!.sceneObject);
        t.StepSeconds(0.5);
        Assert.True(panel.canvasClosed);
        Assert.Equal(0f, panel.canvasVisibilityController.canvas.alpha);
        // The player still stands inside for this further second. A panel that reopened merely
        // because the player is near would show by now.
        t.StepSeconds(1);
        Assert.Equal(0f, panel.canvasVisibilityController.canvas.alpha);

        // Leaving is what clears canvasClosed, within the three frames WarpPlayer steps. Coming
        // back then opens the panel as on a first visit.
        WarpPlayer(t, outside);
        Assert.False(panel.canvasClosed);
        WarpPlayer(t, counter.transform.position);
        t.StepSeconds(0.5);
        Assert.Equal(1f, panel.canvasVisibilityController.canvas.alpha);
        Assert.True(Offer(ResourceType.Stone1).sceneObject.activeSelf);
    }

    /// <summary>How far below the last shown row the card ends, in window pixels; the card's whole height when it shows none.</summary>
    static float BandUnderLastRow(SceneObject card, IEnumerable<SceneObject> rows)
    {
        var cardRect = card.GetComponent<RectTransform>()!.screenRect;
        var shown = rows.Where(r => r.activeInHierarchy).Select(r => r.GetComponent<RectTransform>()!.screenRect).ToList();
        // Screen y grows upwards here, so the smallest y is the lowest row's lower edge. With the
        // card at y = 100 and rows at 180 and 120 the band is 120 - 100 = 20.
        return shown.Count == 0 ? cardRect.height : shown.Min(r => r.y) - cardRect.y;
    }

    [Fact]
    public void The_traders_cards_end_just_under_the_rows_they_show_as_offers_come_and_go()
    {
        using var t = BootedStage((ResourceType.Lumber1, 20));
        var post = TraderUIController.instance;
        var postCard = post.panel.transform.parent!.sceneObject;
        // Exchanges the player cannot use are inactive, and without includeInactive they would be
        // missing from the list and from the later counts.
        var exchanges = MainTrader.instance.traderCanvas.sceneObject.GetComponentsInChildren<TraderButton>(includeInactive: true);
        var exchangeCard = exchanges[0].transform.parent!.parent!.sceneObject;
        float Height(SceneObject card) => card.GetComponent<RectTransform>()!.screenRect.height;
        float PostBand() => BandUnderLastRow(postCard, post.traderItems.Select(o => o.sceneObject));
        float ExchangeBand() => BandUnderLastRow(exchangeCard, exchanges.Select(e => e.sceneObject));
        // Opened by a direct call, without walking in. The two steps after it let the layout
        // settle before rectangles are measured.
        post.OpenTraderCanvas();
        t.Step(2);

        // Logs only: one offer at the post, the two exchanges that pay in logs. Each card keeps the same small
        // margin under its last row, whatever it shows.
        Assert.Equal([ResourceType.Lumber1], post.traderItems.Where(o => o.sceneObject.activeSelf).Select(o => o.controller.resourceType));
        Assert.Equal(2, exchanges.Count(e => e.sceneObject.activeSelf));
        // The margin measured at the post becomes the reference for both cards in the rest of the
        // test, to within one pixel. The range check keeps a broken first measurement from passing
        // as the reference.
        var margin = PostBand();
        Assert.True(margin > 0f && margin < 0.1f * Screen.height, $"{margin} px under the post's last offer");
        Assert.Equal(margin, ExchangeBand(), 1f);
        var (postShort, exchangeShort) = (Height(postCard), Height(exchangeCard));

        // Stone arrives: its exchanges come back and the post offers it at the next opening; both cards grow.
        ResourceManager.instance.GetResource(ResourceType.Stone1)!.SetResource(20);
        post.OpenTraderCanvas();
        t.Step(2);
        // Logs and stones together bring back the full set of exchanges, so none of them takes
        // anything else in payment.
        Assert.Equal(exchanges.Count, exchanges.Count(e => e.sceneObject.activeSelf));
        Assert.Equal(margin, ExchangeBand(), 1f);
        Assert.Equal(margin, PostBand(), 1f);
        Assert.True(Height(exchangeCard) > exchangeShort + 0.1f * Screen.height);
        Assert.True(Height(postCard) > postShort + 0.05f * Screen.height);

        // The logs sold: their offer goes and the post's card closes up under the stone's.
        Offer(ResourceType.Lumber1).TradeResources();
        Offer(ResourceType.Lumber1).TradeResources();
        t.Step(2);
        Assert.False(Offer(ResourceType.Lumber1).sceneObject.activeSelf);
        Assert.Equal(margin, PostBand(), 1f);
        // One stone row is as high as one log row, so the card must return to the height it had
        // with logs only.
        Assert.Equal(postShort, Height(postCard), 1f);
    }

    [Fact]
    public void A_main_trader_exchange_hides_until_its_resource_is_owned_and_pays_out_through_the_centre_of_the_screen()
    {
        // Nothing is stored, so the counters start at zero and the exchanges start hidden.
        using var t = BootedStage();
        var trader = MainTrader.instance;
        var buttons = trader.traderCanvas.sceneObject.GetComponentsInChildren<TraderButton>(includeInactive: true);
        Assert.Equal(GameBalance.mainTraderExchanges.Length, buttons.Count);
        Assert.All(buttons, b => Assert.False(b.sceneObject.activeSelf));
        Assert.Equal(buttons.Select(b => b.sceneObject), trader.disabledButtons);

        var logs = ResourceManager.instance.GetResource(ResourceType.Lumber1)!;
        // Two exchanges take Lumber1, so the resource paid out is needed to pick a single one.
        var exchange = buttons.Single(b => b.resourceType == ResourceType.Lumber1 && b.recieveResourceController.resourceType == ResourceType.Lumber2);
        logs.SetResource(20);
        t.Step();
        Assert.True(exchange.sceneObject.activeSelf);
        Assert.True(logs.sceneObject.activeSelf);

        // This spot is 0.8 closer than the shop distance, which counts as inside. The warp near
        // the end goes 2 beyond it.
        WarpPlayer(t, trader.transform.position - new Vector3(0, 0, GameBalance.mainTraderShopDistance - 0.8f));
        Assert.True(trader.isPlayerInside);
        t.StepSeconds(0.5);
        Assert.Equal(1f, trader.traderCanvas.canvas.alpha);

        t.Tap(exchange);
        // The payment leaves at the tap, 20 - 10 = 10, but the 2 Lumber2 are added only when the
        // flying icon arrives, which the 0.8 seconds below cover.
        Assert.Equal(10, logs.GetResource());
        Assert.Equal(0, Count(ResourceType.Lumber2));
        t.StepSeconds(0.8);
        Assert.Equal(2, Count(ResourceType.Lumber2));
        Assert.Equal(2, t.keyValues.GetInt("k_Lumber2_count"));

        // Back to none: the button and the counter go again. A refused exchange changes nothing.
        logs.SetResource(0);
        t.Step();
        Assert.False(exchange.sceneObject.activeSelf);
        Assert.False(logs.sceneObject.activeSelf);
        // Calls the handler directly, since the hidden button takes no tap. With 0 logs it must
        // neither go below zero nor pay out.
        exchange.OnButtonClick();
        Assert.Equal((0, 2), (logs.GetResource(), Count(ResourceType.Lumber2)));

        WarpPlayer(t, trader.transform.position - new Vector3(0, 0, GameBalance.mainTraderShopDistance + 2f));
        Assert.False(trader.isPlayerInside);
    }

    [Fact]
    public void An_exchange_whose_icon_is_still_in_flight_when_the_stage_changes_is_kept()
    {
        using var t = BootedStage((ResourceType.Stone1, 10));
        var exchange = MainTrader.instance.traderCanvas.sceneObject.GetComponentsInChildren<TraderButton>(includeInactive: true)
            .Single(b => b.resourceType == ResourceType.Stone1 && b.recieveResourceController.resourceType == ResourceType.Stone2);
        t.Step();
        exchange.OnButtonClick();
        // Five frames are too short for the icon to arrive, and the zero below proves that the
        // gain is still pending when the scene changes.
        t.Step(5);
        Assert.Equal(0, Count(ResourceType.Stone2));
        SceneManager.LoadScene(StageOneScene.name);
        t.Step(3);
        // Count looks the counter up afresh, so these values are read after the change of scene.
        // The 10 stones stay spent and the 2 Stone2 are paid, neither lost nor paid twice.
        Assert.Equal(0, Count(ResourceType.Stone1));
        Assert.Equal(2, Count(ResourceType.Stone2));
        Assert.Equal(2, t.keyValues.GetInt("k_Stone2_count"));
    }

    [Fact]
    public void The_main_trader_counts_standing_exactly_at_its_distance_as_outside_and_a_blocked_view_lifts_only_beyond_the_far_one()
    {
        using var t = BootedStage();
        var trader = MainTrader.instance;
        var player = AgentMover.instance.transform;
        WarpPlayer(t, trader.transform.position - new Vector3(0, 0, 1.5f));
        Assert.True(trader.isPlayerInside);

        // The same spot as the player: a shop distance of 0 is exactly the distance, and that is outside.
        trader.shopDistance = 0f;
        trader.transform.position = player.position;
        t.Step();
        Assert.False(trader.isPlayerInside);
        // The target alpha is checked because one frame is not enough for the shown alpha to fade
        // down to it.
        Assert.Equal(0f, trader.traderCanvas.targetAlpha);

        // Blocked within the far distance: hidden even when near, until the player has been beyond it.
        trader.shopDistance = GameBalance.mainTraderShopDistance;
        trader.blockView = true;
        // The trader still stands on the player, well within the shop distance, for as long as a
        // fade-in takes elsewhere in these tests. Only blockView can keep the alpha at 0.
        t.StepSeconds(0.5);
        Assert.Equal(0f, trader.traderCanvas.canvas.alpha);
        Assert.True(trader.blockView);
        // The trader is moved and the player stays, since only the distance between them matters.
        // One unit past the far distance is enough to lift the block in a single frame.
        trader.transform.position = player.position + new Vector3(0, 0, GameBalance.mainTraderMaxDistance + 1f);
        t.Step();
        Assert.False(trader.blockView);
        trader.transform.position = player.position + new Vector3(0, 0, 1f);
        t.StepSeconds(0.5);
        Assert.True(trader.isPlayerInside);
        Assert.Equal(1f, trader.traderCanvas.canvas.alpha);
    }

    [Theory]
    [InlineData("trading post")]
    [InlineData("main trader")]
    public void The_stall_and_the_trader_stand_where_the_island_keeps_them_block_walking_and_cast_a_shadow(string name)
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(2);
        var prop = t.Find(name);
        var point = name == "trading post" ? Kesma.Content.Islands.StageOneIsland.tradingPost : Kesma.Content.Islands.StageOneIsland.mainTrader;
        Assert.Equal(point.X, prop.transform.position.X, 3);
        // The island's points are flat, so their Y is the world's Z. Both coordinates are compared
        // to three decimals.
        Assert.Equal(point.Y, prop.transform.position.Z, 3);
        Assert.True(prop.GetComponent<NavObstacle>()!.enabled);
        Assert.NotNull(prop.GetComponent<Kesma.Platform.Rendering.ContactShadow>());
        // The ground under it is cut out of the land the player walks on.
        Assert.False(NavigationSystem.SamplePosition(prop.transform.position, 0.3f, -1, 0, out _));
        // A spot 2.5 to the west can be walked on, so the failed sample above comes from the hole
        // under the prop and not from missing navigation data.
        Assert.True(NavigationSystem.SamplePosition(prop.transform.position - new Vector3(2.5f, 0, 0), 0.3f, -1, 0, out _));
    }
}
