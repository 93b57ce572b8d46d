/*
 * Covers the floating amounts that rise above a thing when it gains or loses resources. Started
 * places an indicator under a cart, with a switched-off template below it; ShowIndicator makes a
 * visible copy, which the tests find through its text label. They check the sign and colour, the
 * timing of rise and fade, and how the indicator keeps to its cart after leaving the cart's
 * hierarchy.
 */
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Economy;

[Collection("Serial")]
public sealed class ResourceIndicatorTests
{
    /// <summary>
    /// Serves both as the indicator's starting place under the cart and as the world distance
    /// expected later.
    /// </summary>
    static readonly Vector3 offset = new(0, 2.5f, 0);

    static TestHost Started()
    {
        var t = TestHost.Start(s =>
        {
            EconomyScene.Build(s);
            var cart = s.Object("cart", new Vector3(3, 0, 4));
            // The quarter turn and double size make a local offset differ from a world one, so the
            // following test can tell them apart.
            cart.transform.localEulerAngles = new Vector3(0, 90, 0);
            cart.transform.localScale = new Vector3(2f);
            var indicator = s.Object("indicator", offset, cart);
            var template = s.Object("amount", parent: indicator);
            template.AddComponent<RectTransform>();
            template.AddComponent<PanelGroup>();
            s.Object("text", parent: template).AddComponent<TextLabel>();
            // The template stays inactive, so its own label is not among those that ShownLabels
            // returns.
            template.SetActive(false);
            indicator.AddComponent<ResourceIndicatorController>().indicatorTemplate = template.GetComponent<RectTransform>()!;
        });
        t.Step();
        return t;
    }

    static ResourceIndicatorController Indicator(TestHost t) => t.Find("indicator").GetComponent<ResourceIndicatorController>()!;

    /// <summary>
    /// Zero is drawn without a sign but in the colour of a gain.
    /// </summary>
    [Theory]
    [InlineData(12, "+12", true)]
    [InlineData(-4, "-4", false)]
    [InlineData(0, "0", true)]
    [InlineData(12345, "+12345", true)]
    public void An_amount_shows_signed_green_for_gains_red_for_losses(int amount, string text, bool green)
    {
        using var t = Started();
        Indicator(t).ShowIndicator(ResourceType.Gold, amount);
        var label = ShownLabels(t).Single();
        Assert.Equal(text, label.text);
        Assert.Equal(green ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1), label.color);
    }

    [Fact]
    public void A_label_rises_two_units_and_fades_then_is_gone_after_one_and_a_quarter_seconds()
    {
        using var t = Started();
        Indicator(t).ShowIndicator(ResourceType.Lumber1, 5);
        // The label sits one level below the copied template, and it is the copy that moves and
        // fades.
        var copy = ShownLabels(t).Single().transform.parent!;
        var startY = copy.localPosition.Y;
        var group = copy.sceneObject.GetComponent<PanelGroup>()!;
        t.StepSeconds(0.25);
        Assert.Equal(1f, group.alpha, 3);
        // 0.8 s in total: the rise and the fade are both complete, yet the object still exists
        // until 1.25 s.
        t.StepSeconds(0.55);
        Assert.Equal(startY + 2f, copy.localPosition.Y, 3);
        Assert.Equal(0f, group.alpha, 3);
        t.StepSeconds(0.5);
        Assert.True(copy.sceneObject.IsDestroyed);
    }

    [Fact]
    public void The_indicator_follows_its_thing_by_position_only_and_goes_when_the_thing_is_destroyed()
    {
        using var t = Started();
        var cart = t.Find("cart");
        var indicator = Indicator(t);
        // Read after the first frame and before the cart changes size, so it is the scale that the
        // indicator has to keep.
        var scale = indicator.transform.lossyScale;
        cart.transform.position = new Vector3(-5, 1, 0);
        cart.transform.localScale = new Vector3(5f);
        cart.transform.localEulerAngles = new Vector3(0, 200, 0);
        t.Step();
        Assert.Null(indicator.transform.parent);
        // The offset is in world axes: the thing's turn and size do not swing or stretch it.
        Assert.Equal(new Vector3(-5, 1, 0) + offset, indicator.transform.position);
        Assert.Equal(scale, indicator.transform.lossyScale);

        SceneObject.Destroy(cart);
        // With no parent link, destroying the cart does not take the indicator along; it has to
        // notice and remove itself, for which two frames are allowed.
        t.Step(2);
        Assert.True(indicator.sceneObject.IsDestroyed);
    }

    static List<TextLabel> ShownLabels(TestHost t)
    {
        var labels = new List<TextLabel>();
        t.Find("indicator").GetComponentsInChildren(labels);
        return labels;
    }
}
