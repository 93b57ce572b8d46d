/*
 * Checks that a shown modal panel stops the game world and takes input for itself, and that both
 * return when it stops showing. The tests use a ModalScene, where Escape presses the opener and
 * then the panel's own close button, and count what its ticker, buttons and falling body did.
 * Readings are taken before stepping and compared afterwards, since a held world shows itself by
 * what does not change.
 */
using System.Numerics;
using Kesma.Platform.Input;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Interface;

/// <summary>
/// Time and ModalPanel.anyShown are static, so these tests must not overlap with others that run a
/// host.
/// </summary>
[Collection("Serial")]
public sealed class ModalPanelTests
{
    [Fact]
    public void While_a_modal_panel_shows_no_game_time_passes_and_nothing_in_the_scene_steps()
    {
        using var m = new ModalScene();
        m.t.Step(5);
        m.t.TapKey("ESCAPE");
        Assert.True(m.panel.activeSelf);
        Assert.True(m.t.host.worldHeld);

        var (time, real, updates, steps, y) = (Time.gameTimeAsDouble, Time.realTimeAsDouble, m.ticker.updates, m.ticker.physicsSteps, m.body.transform.position.Y);
        m.t.Step(60);
        Assert.Equal(time, Time.gameTimeAsDouble);
        Assert.Equal(0f, Time.frameTime);
        Assert.Equal((updates, steps, y), (m.ticker.updates, m.ticker.physicsSteps, m.body.transform.position.Y));
        // Sixty steps make one second of real time, which keeps running while game time stands
        // still.
        Assert.Equal(1.0, Time.realTimeAsDouble - real, 3);
        m.t.StepSeconds(1); // returns on real time: stepping never hangs on a held world
        Assert.False(m.ticker.waitDone);

        m.t.Tap(m.close);
        Assert.False(m.panel.activeSelf);
        Assert.False(m.t.host.worldHeld);
        m.t.StepSeconds(0.6);
        // The ticker's wait runs on game time: more than a second under the panel did not finish
        // it, but 0.6 seconds after closing does.
        Assert.True(m.ticker.waitDone);
        Assert.True(m.body.transform.position.Y < y);
    }

    /// <summary>
    /// The world must go on however the panel goes away, not just when it is closed by its button.
    /// A hold left behind would freeze the game for good.
    /// </summary>
    [Theory]
    [InlineData("object switched off")]
    [InlineData("panel disabled")]
    [InlineData("panel destroyed")]
    public void A_panel_that_stops_showing_lets_the_world_go_on(string how)
    {
        using var m = new ModalScene();
        m.t.TapKey("ESCAPE");
        Assert.True(m.t.host.worldHeld);
        switch (how)
        {
            case "object switched off": m.panel.SetActive(false); break;
            case "panel disabled": m.panel.GetComponent<ModalPanel>()!.enabled = false; break;
            case "panel destroyed": SceneObject.Destroy(m.panel); break; // at the end of a held frame too
        }
        var updates = m.ticker.updates;
        m.t.Step(3);
        Assert.False(m.t.host.worldHeld);
        // A range, because the first of the three frames may still be held, depending on when the
        // panel's going is noticed.
        Assert.InRange(m.ticker.updates, updates + 2, updates + 3);
        Assert.False(ModalPanel.anyShown);
    }

    [Fact]
    public void Presses_and_keys_reach_only_the_shown_panel_and_a_key_a_button_took_is_not_seen_by_game_code()
    {
        using var m = new ModalScene();
        m.t.TapAt(new Vector2(100, 100));
        Assert.Equal(1, m.floorClicks);

        m.t.TapKey("ESCAPE");
        Assert.Equal((1, 0), (m.openerClicks, m.closeClicks));
        m.t.TapAt(new Vector2(100, 100)); // beside the close button: the floor below is shut out
        Assert.Equal(1, m.floorClicks);
        // The test helper refuses to give a press point for something covered, so a test cannot
        // press through the panel by mistake.
        Assert.Throws<InvalidOperationException>(() => m.t.PressPoint(m.floor));

        m.t.TapKey("ESCAPE"); // the panel's own button takes it, not the opener below
        Assert.Equal((1, 1), (m.openerClicks, m.closeClicks));
        Assert.False(m.panel.activeSelf);
        // Two Escapes were pressed and buttons took both, so the game's own key check saw neither.
        Assert.Equal(0, m.ticker.escapesSeen);

        m.opener.key = null;
        m.t.TapKey("ESCAPE"); // bound to nothing now: game code sees it
        Assert.Equal(1, m.ticker.escapesSeen);
        Assert.False(m.panel.activeSelf);
    }

    [Fact]
    public void A_key_does_not_click_a_button_that_cannot_be_pressed()
    {
        using var m = new ModalScene();
        m.opener.interactable = false;
        m.t.TapKey("ESCAPE");
        Assert.Equal(0, m.openerClicks);
        // Made pressable again so that the second half tests the disabled component alone.
        m.opener.interactable = true;
        m.opener.enabled = false;
        m.t.TapKey("ESCAPE");
        Assert.Equal(0, m.openerClicks);
        // A key the button cannot use is not swallowed: both presses go on to game code.
        Assert.Equal(2, m.ticker.escapesSeen);
    }
}
