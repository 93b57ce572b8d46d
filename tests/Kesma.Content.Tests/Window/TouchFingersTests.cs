using System.Numerics;
using Kesma.Desktop.Window;
using Kesma.Platform.Input;

namespace Kesma.Content.Tests.Window;

public sealed class TouchFingersTests
{
    readonly TouchFingers touches = new();
    readonly FingerTracker tracker = new();
    readonly List<Finger> fingers = new();

    // One frame: the platform lists these (id, x, y) points; the result is the fingers the game sees.
    List<Finger> Frame(Vector2? mouse, params (int id, float x, float y)[] points)
    {
        var ids = points.Select(p => p.id).ToArray();
        var pixels = points.Select(p => new Vector2(p.x, p.y)).ToArray();
        touches.Update(ids, pixels, mouse, tracker);
        tracker.Sample(fingers);
        return fingers.OrderBy(f => f.id).ToList();
    }

    [Fact]
    public void Each_touch_is_a_finger_of_its_own_that_it_keeps_while_held()
    {
        var first = Frame(null, (7, 10, 10), (3, 50, 50));
        Assert.Equal(new[] { (1, FingerPhase.Began), (2, FingerPhase.Began) }, first.Select(f => (f.id, f.phase)));

        // Listed in the other order and moved: the same fingers, held, at the new places.
        var second = Frame(null, (3, 55, 50), (7, 12, 10));
        Assert.Equal(new[] { (1, FingerPhase.Held, new Vector2(12, 10)), (2, FingerPhase.Held, new Vector2(55, 50)) },
            second.Select(f => (f.id, f.phase, f.position)));

        // Touch 7 lifts: its finger ends; a new touch takes the freed finger once it is gone.
        var third = Frame(null, (3, 55, 50));
        Assert.Contains(third, f => f.id == 1 && f.phase == FingerPhase.Ended);
        var fourth = Frame(null, (3, 55, 50), (9, 80, 80));
        Assert.Contains(fourth, f => f.id == 1 && f.phase == FingerPhase.Began && f.position == new Vector2(80, 80));
        Assert.Contains(fourth, f => f.id == 2 && f.phase == FingerPhase.Held);
    }

    [Fact]
    public void The_touch_point_echoing_a_held_mouse_is_not_a_second_finger()
    {
        var held = Frame(new Vector2(20, 30), (0, 20, 30));
        Assert.Empty(held);

        var withTouch = Frame(new Vector2(20, 30), (0, 20, 30), (1, 200, 300));
        Assert.Equal(new[] { 1 }, withTouch.Select(f => f.id));
    }

    [Fact]
    public void Losing_focus_ends_every_touch_and_more_touches_than_fingers_are_ignored()
    {
        var many = Enumerable.Range(0, TouchFingers.maxTouches + 3).Select(i => (i, (float)i * 10, 5f)).ToArray();
        Assert.Equal(TouchFingers.maxTouches, Frame(null, many).Count);

        touches.CancelAll(tracker);
        tracker.Sample(fingers);
        Assert.All(fingers, f => Assert.True(f.phase == FingerPhase.Ended && f.cancelled));
        // After the loss the same touches come back as new fingers.
        Assert.All(Frame(null, many[..2]), f => Assert.Equal(FingerPhase.Began, f.phase));
    }
}
