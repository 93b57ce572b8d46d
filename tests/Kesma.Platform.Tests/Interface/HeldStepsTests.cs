using System.Numerics;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Interface;

/// <summary>While a modal panel holds the world, what lives inside it still gets its first frames and after-updates.</summary>
[Collection("Serial")]
public sealed class HeldStepsTests
{
    /// <summary>Counts its first frame, updates and after-updates.</summary>
    public sealed class Counter : Behaviour
    {
        public int firstFrames, updates, afterUpdates;

        protected override void OnFirstFrame() => firstFrames++;
        protected override void OnUpdate() => updates++;
        protected override void OnAfterUpdate() => afterUpdates++;
    }

    [Fact]
    public void Inside_the_shown_panel_first_frames_and_after_updates_run_while_outside_everything_waits()
    {
        Counter inside = null!, outside = null!, lateOutside = null!;
        SceneObject panel = null!, late = null!;
        using var t = TestHost.Start(s =>
        {
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>();
            panel = s.Object("panel", parent: canvas);
            panel.AddComponent<RectTransform>().Fill();
            panel.AddComponent<ModalPanel>();
            inside = s.Object("inside", parent: panel).AddComponent<Counter>();
            outside = s.Object("outside").AddComponent<Counter>();
            late = s.Object("late");
            lateOutside = late.AddComponent<Counter>();
            late.SetActive(false);
            panel.SetActive(false);
        });
        t.Step(3);
        var (outsideAfter, outsideUpdates) = (outside.afterUpdates, outside.updates);
        Assert.Equal(0, inside.firstFrames);

        panel.SetActive(true);
        late.SetActive(true);
        t.Step(10);
        // Inside: its first frame came while the world was held, then an after-update every frame; no update.
        Assert.Equal((1, 0), (inside.firstFrames, inside.updates));
        Assert.InRange(inside.afterUpdates, 9, 10);
        // Outside: nothing, and a first frame still waits for the world to go on.
        Assert.Equal((outsideAfter, outsideUpdates), (outside.afterUpdates, outside.updates));
        Assert.Equal(0, lateOutside.firstFrames);

        panel.SetActive(false);
        t.Step();
        Assert.Equal((1, 1), (lateOutside.firstFrames, lateOutside.updates));
        Assert.Equal(outsideUpdates + 1, outside.updates);
    }
}
