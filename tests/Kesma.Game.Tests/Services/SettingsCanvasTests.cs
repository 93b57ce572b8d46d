/*
 * Drives SettingsCanvas through its button handlers and checks the vibration switch, its effect on
 * the static Haptics, and the panel's fades. Panel builds the scene inside the host's start
 * callback and leaves the pieces a test needs in the static parts field. A test therefore starts a
 * host first, reads parts, steps once, and only then presses. Haptics and parts are shared by the
 * whole process, which is why these tests run in the serial collection.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Services;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Kesma.Testing;

namespace Kesma.Game.Tests.Services;

/// <summary>The settings panel's component in a small panel of its own: the buttons' fades and the vibration switch.</summary>
[Collection("Serial")]
public sealed class SettingsCanvasTests
{
    sealed record Parts(SettingsCanvas settings, PanelGroup group, Image on, Image off);

    /// <summary>
    /// The scene is built in a callback that returns nothing, so this field carries the pieces out.
    /// Each Panel call replaces it, so read it again after starting another host.
    /// </summary>
    static Parts? parts;

    /// <summary>A panel with a switch whose knob, images and state agree at the start, <paramref name="startOn"/> or not.</summary>
    static void Panel(SceneBuilder s, bool startOn)
    {
        s.Object("input-dispatcher").AddComponent<InputDispatcher>();
        var canvas = s.Object("canvas");
        canvas.AddComponent<Canvas>();
        var root = s.Object("settings", parent: canvas);
        root.AddComponent<RectTransform>().Fill();
        var group = root.AddComponent<PanelGroup>();
        var visibility = root.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = true;
        var settings = root.AddComponent<SettingsCanvas>();
        settings.settingsCanvas = visibility;
        settings.vibrationEnabled = startOn;

        var track = s.Object("track", parent: root);
        track.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 64));
        settings.onImage = track.AddComponent<Image>();
        var offObject = s.Object("off", parent: track);
        offObject.AddComponent<RectTransform>().Fill();
        settings.offImage = offObject.AddComponent<Image>();
        // Exactly one of the two images shows, and it must agree with vibrationEnabled and the
        // knob's end, or the first press would start from a mixed state.
        settings.onImage.enabled = startOn;
        settings.offImage.enabled = !startOn;
        var knob = s.Object("knob", parent: track);
        // On puts the knob at the right end of the track (x = 1), off at the left (x = 0). Place
        // sets the pivot to match, so the knob's outer edge lies on the track's edge at either
        // end.
        var end = new Vector2(startOn ? 1f : 0f, 0.5f);
        settings.switchButton = knob.AddComponent<RectTransform>().Place(end, Vector2.Zero, new Vector2(64, 64));
        parts = new Parts(settings, group, settings.onImage, settings.offImage);
    }

    static (RectTransform knob, bool on, bool offShown, bool state) SwitchState(Parts p) =>
        (p.settings.switchButton, p.on.enabled, p.off.enabled, p.settings.vibrationEnabled);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_presses_bring_back_the_state_the_knob_and_the_images_and_leave_haptics_active(bool startOn)
    {
        using var t = TestHost.Start(s => Panel(s, startOn));
        var p = parts!;
        t.Step();
        // True for both rows: a panel that starts off does not pass its state on to Haptics. Only
        // a press does, which is why the row that starts off needs a third press at the end.
        Assert.True(Haptics.enabled);
        var knobAt = p.settings.switchButton.anchorMin;

        p.settings.OnSwitchButtonPressed();
        var x = startOn ? 0f : 1f;
        // Both anchors and the pivot have to move together; a pivot left behind would shift the
        // knob by its own width.
        Assert.Equal(new Vector2(x, 0.5f), p.settings.switchButton.anchorMin);
        Assert.Equal(new Vector2(x, 0.5f), p.settings.switchButton.anchorMax);
        Assert.Equal(new Vector2(x, 0.5f), p.settings.switchButton.pivot);
        Assert.Equal((!startOn, startOn, !startOn), (p.on.enabled, p.off.enabled, p.settings.vibrationEnabled));
        Assert.Equal(!startOn, Haptics.enabled);

        p.settings.OnSwitchButtonPressed();
        Assert.Equal(knobAt, p.settings.switchButton.anchorMin);
        Assert.Equal(knobAt, p.settings.switchButton.pivot);
        Assert.Equal((startOn, !startOn, startOn), (p.on.enabled, p.off.enabled, p.settings.vibrationEnabled));
        Assert.Equal(startOn, Haptics.enabled);
        if (!startOn)
        {
            // A switch that started off and was pressed twice is off again: haptics follow it.
            p.settings.OnSwitchButtonPressed();
            Assert.True(Haptics.enabled);
        }
    }

    [Fact]
    public void While_vibration_is_off_an_impact_leaves_the_camera_still_and_a_swing_under_way_stops()
    {
        using var t = TestHost.Start(s => Panel(s, startOn: true));
        var p = parts!;
        t.Step();
        Haptics.Impact(HapticImpact.Heavy);
        // The swing needs frames to build up before the offset is visibly away from zero.
        t.Step(2);
        Assert.NotEqual(Vector2.Zero, Haptics.cameraOffset);

        p.settings.OnSwitchButtonPressed();
        // Checked without a step in between: switching off clears the running swing at once and
        // does not let it die away.
        Assert.Equal(Vector2.Zero, Haptics.cameraOffset);
        // Repeated impacts, each followed by a frame, show that none is stored up while vibration
        // is off.
        for (int i = 0; i < 5; i++)
        {
            Haptics.Impact(HapticImpact.Heavy);
            t.Step();
            Assert.Equal(Vector2.Zero, Haptics.cameraOffset);
        }

        p.settings.OnSwitchButtonPressed();
        Haptics.Impact(HapticImpact.Heavy);
        t.Step(2);
        Assert.NotEqual(Vector2.Zero, Haptics.cameraOffset);
    }

    [Fact]
    public void The_settings_button_fades_the_panel_in_until_it_takes_touches_and_done_fades_it_out()
    {
        using var t = TestHost.Start(s => Panel(s, startOn: true));
        var p = parts!;
        t.Step();
        Assert.Equal((0f, false), (p.group.alpha, p.group.blocksTouches));

        p.settings.OnSettingsButtonPressed();
        t.Step();
        Assert.InRange(p.group.alpha, 0.01f, 0.99f); // a fade, not a jump
        t.StepSeconds(0.5);
        Assert.Equal((1f, true), (p.group.alpha, p.group.blocksTouches));

        p.settings.OnDoneButtonPressed();
        t.Step();
        // Touches are given up within the first frame of the fade-out and not when alpha gets to
        // 0, so a panel on its way out does not hold up what lies beneath it.
        Assert.False(p.group.blocksTouches);
        t.StepSeconds(0.5);
        Assert.Equal(0f, p.group.alpha);
    }

    [Fact]
    public void The_switch_is_not_kept_a_new_start_has_vibration_and_haptics_on_again()
    {
        // Declared outside the using block because the folder has to outlive the first host and be
        // handed to the second.
        DataFolder folder;
        int keys;
        using (var first = TestHost.Start(s => Panel(s, startOn: true)))
        {
            first.Step();
            // Taken as a baseline before the press. An unchanged count afterwards shows that the
            // switch adds no stored key.
            keys = first.keyValues.count;
            parts!.settings.OnSwitchButtonPressed();
            Assert.False(Haptics.enabled);
            Assert.Equal(keys, first.keyValues.count);
            folder = first.DisposeKeepingData();
        }
        try
        {
            var registry = new SceneRegistry();
            registry.Add("panel", s => Panel(s, startOn: true));
            using var again = TestHost.Start(registry, 0, folder: folder);
            again.Step();
            // The second start has run Panel again, so parts now refers to the new panel. The
            // static Haptics, left off by the first host, must be on again too.
            Assert.True(parts!.settings.vibrationEnabled);
            Assert.True(Haptics.enabled);
            Assert.Equal(keys, again.keyValues.count);
        }
        finally
        {
            // In a finally block so that the kept folder is removed even when a check above fails.
            folder.DeleteIfTemporary();
        }
    }
}
