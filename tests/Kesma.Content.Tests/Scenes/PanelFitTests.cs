using Kesma.Content;
using Kesma.Game.Economy;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>
/// The lists of stage one's interface (the traders' offers, the tool grid) hold all they list in every window
/// shape, small ones included, so they need no scroll arrows: the interface scales from its reference size
/// by the window's tighter side, and each list fits the reference size with room to spare.
/// </summary>
[Collection("Serial")]
public sealed class PanelFitTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(1000, 300)]
    [InlineData(720, 1280)]
    public void Every_trader_offer_and_tool_slot_lies_inside_the_window_and_its_card(int width, int height)
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.host.SetScreenSize(width, height);
        t.Step(5);
        // Rich enough for every offer, so each shows in the list.
        foreach (var type in Enum.GetValues<ResourceType>()) ResourceManager.instance.GetResource(type)?.SetResource(100);
        t.Find("trader-canvas").GetComponent<TraderUIController>()!.CheckAvailableTradeItems();
        t.Step();

        foreach (var (canvas, rows) in new[] { ("trader-canvas", 4), ("main-trader-canvas", 4) })
        {
            var card = t.Find(canvas).transform.Find("card")!;
            var cardRect = card.sceneObject.GetComponent<RectTransform>()!.screenRect;
            Assert.True(Inside(cardRect, new Rect(0, 0, width, height)), $"{canvas}: the card {cardRect} leaves the {width}x{height} window");
            var list = card.Find("offers")!;
            int shown = 0;
            for (int i = 0; i < list.childCount; i++)
            {
                var row = list.GetChild(i).sceneObject;
                if (!row.activeInHierarchy) continue;
                shown++;
                var r = row.GetComponent<RectTransform>()!.screenRect;
                Assert.True(Inside(r, cardRect), $"{canvas}: {row.name} {r} leaves its card {cardRect}");
            }
            Assert.Equal(rows, shown);
        }

        foreach (var slot in new[] { "tool-Axe", "tool-Pickaxe", "tool-Pistol" })
        {
            // Waiting beyond the right edge until its tool comes; top to bottom it is inside the window.
            var r = t.Find(slot).GetComponent<RectTransform>()!.screenRect;
            Assert.True(r.y >= 0 && r.max.Y <= height, $"{slot} {r} leaves the {width}x{height} window top to bottom");
        }
    }

    static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.max.X <= outer.max.X + 0.5f && inner.max.Y <= outer.max.Y + 0.5f;
}
