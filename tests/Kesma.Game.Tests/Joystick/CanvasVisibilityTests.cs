/*
 * Checks how CanvasVisibilityController fades a panel and when the panel blocks touches. Hide and
 * Show only set the fade going; the alpha changes as the host steps, so the tests step until it
 * arrives at exactly 0 or 1.
 */
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Testing;

namespace Kesma.Game.Tests.Joystick;

[Collection("Serial")]
public sealed class CanvasVisibilityTests
{
    [Fact]
    public void Hide_snaps_to_zero_within_a_hundredth_and_stops_blocking_below_099()
    {
        CanvasVisibilityController? v = null;
        using var t = TestHost.Start(s =>
        {
            var panel = s.Object("panel");
            panel.AddComponent<PanelGroup>();
            v = panel.AddComponent<CanvasVisibilityController>();
        });
        Assert.Equal(1f, v!.canvas.alpha);
        Assert.True(v.canvas.blocksTouches);

        v.Hide();
        t.Step();
        // After one frame the fade is under way but not finished, and touches already pass
        // through.
        Assert.True(v.canvas.alpha < 0.99f && v.canvas.alpha > 0f);
        Assert.False(v.canvas.blocksTouches);
        var frames = t.StepUntil(() => v.canvas.alpha == 0f, 200);
        // A lower bound catches a panel that vanishes at once, an upper one a fade that creeps
        // towards zero without snapping.
        Assert.InRange(frames, 10, 40);

        v.Show();
        t.StepUntil(() => v.canvas.alpha == 1f, 200);
        Assert.True(v.canvas.blocksTouches);
    }

    [Fact]
    public void A_panel_that_starts_hidden_is_invisible_and_lets_touches_through()
    {
        CanvasVisibilityController? v = null;
        using var t = TestHost.Start(s =>
        {
            var panel = s.Object("panel");
            // The group sits on a child here, and the controller has to find it there, as the name
            // check at the end confirms.
            s.Object("inner", parent: panel).AddComponent<PanelGroup>();
            v = panel.AddComponent<CanvasVisibilityController>();
            v.startHidden = true;
        });
        Assert.Equal(0f, v!.canvas.alpha);
        Assert.False(v.canvas.blocksTouches);
        Assert.Equal("inner", v.canvas.name);
    }
}
