/*
 * Exercises the interface components against a small scene built afresh for each case.
 * TestHost.Start runs a callback that creates the canvases and elements, the test then changes a
 * property, moves an object or sends a finger press, and the result is read back from the
 * components. Layout and touch results are read after a Step, while alpha, scroll bar and world
 * placement are read straight after the change. The last test compares the draw order a running
 * InterfaceSystem keeps with one worked out by a new system.
 */
using System.Numerics;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Rendering;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so hosts started here do
/// not overlap with those of other classes in the same collection.
/// </summary>
[Collection("Serial")]
public sealed class InterfaceModelTests
{
    [Fact]
    public void Nested_panel_groups_multiply_their_alpha_and_any_open_group_lets_touches_through()
    {
        // Filled in by the scene callback, which has finished by the time Start returns; the null!
        // only quiets the compiler until then.
        Image inner = null!;
        PanelGroup outerGroup = null!, innerGroup = null!;
        using var host = TestHost.Start(s =>
        {
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>();
            var outer = s.Object("outer", parent: canvas);
            outerGroup = outer.AddComponent<PanelGroup>();
            outerGroup.alpha = 0.5f;
            var mid = s.Object("mid", parent: outer);
            innerGroup = mid.AddComponent<PanelGroup>();
            innerGroup.alpha = 0.4f;
            inner = s.Object("image", parent: mid).AddComponent<Image>();
            inner.color = Color.white.WithAlpha(0.5f);
        });
        // The groups alone give 0.5 × 0.4 = 0.2. The image's own colour alpha of 0.5 is not part
        // of this, or the result would be 0.1.
        Assert.Equal(0.2f, PanelGroup.EffectiveAlpha(inner.sceneObject), 5);
        Assert.True(inner.isVisible);
        // One group at zero makes the whole product zero, so the image is hidden although the
        // inner group stays at 0.4.
        outerGroup.alpha = 0f;
        Assert.False(inner.isVisible);
        // Alpha plays no part in touches: the outer group is at zero here and they are still
        // allowed. Only when the inner group stops blocking does the answer change, with the outer
        // group left as it was.
        Assert.True(PanelGroup.TouchesAllowed(inner.sceneObject));
        innerGroup.blocksTouches = false;
        Assert.False(PanelGroup.TouchesAllowed(inner.sceneObject));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_scroll_bar_keeps_its_value_in_range_and_its_handle_on_the_track(float set, float expected)
    {
        ScrollBar bar = null!;
        RectTransform handle = null!;
        using var host = TestHost.Start(s =>
        {
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>();
            var track = s.Object("track", parent: canvas);
            track.AddComponent<RectTransform>();
            handle = s.Object("handle", parent: track).AddComponent<RectTransform>();
            // The handle and size are given before the value is set below, since setting the value
            // is what the test expects to move the handle, with no Step in between.
            bar = track.AddComponent<ScrollBar>();
            bar.handle = handle;
            bar.size = 0.2f;
        });
        // Values outside 0 to 1 are clamped to the nearer end, and NaN, which an ordinary
        // comparison would let slip past, has to land on 0.
        bar.value = set;
        Assert.Equal(expected, bar.value);
        // Horizontal: the handle spans 0.2 of the track, sliding over the remaining 0.8.
        Assert.Equal(0.8f * expected, handle.anchorMin.X, 5);
        // With 0.5 the handle runs from 0.4 to 0.6 of the track; with 1 it runs from 0.8 to 1, so
        // its far end never leaves the track.
        Assert.Equal(0.8f * expected + 0.2f, handle.anchorMax.X, 5);
    }

    [Theory]
    [InlineData(LayoutDirection.Row)]
    [InlineData(LayoutDirection.Column)]
    public void A_layout_fit_sizes_its_holder_to_the_shown_children_as_they_come_and_go(LayoutDirection direction)
    {
        var children = new List<SceneObject>();
        RectTransform holder = null!;
        using var host = TestHost.Start(s =>
        {
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>().referenceSize = new Vector2(1280, 720);
            var card = s.Object("card", parent: canvas);
            holder = card.AddComponent<RectTransform>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(600, 600));
            var group = s.Object("group", parent: card);
            group.AddComponent<RectTransform>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(500, 500));
            var layout = group.AddComponent<LayoutGroup>();
            layout.direction = direction;
            layout.padding = 10;
            layout.spacing = 5;
            var fit = group.AddComponent<LayoutFit>();
            fit.layout = layout;
            // The fit measures the group's children but writes the size to the card that holds the
            // group, so the assertions read the holder.
            fit.holder = holder;
            fit.margin = 40;
            for (int i = 0; i < 3; i++)
            {
                var c = s.Object($"child {i}", parent: group);
                c.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 50);
                children.Add(c);
            }
            // Hidden before the first step, so the first measurement has to count two children out
            // of three.
            children[1].SetActive(false);
        });
        // Local functions rather than variables, because the holder's size must be read anew after
        // each step.
        float Along() => direction == LayoutDirection.Row ? holder.sizeDelta.X : holder.sizeDelta.Y;
        float Across() => direction == LayoutDirection.Row ? holder.sizeDelta.Y : holder.sizeDelta.X;
        float size = direction == LayoutDirection.Row ? 100 : 50;

        // The new size is read only after a frame has run, so each change to the children below is
        // followed by its own Step.
        host.Step();
        // Padding, child, spacing, child, padding, margin: 265 for a row and 165 for a column.
        Assert.Equal(10 + size + 5 + size + 10 + 40, Along(), 3);
        children[1].SetActive(true);
        host.Step();
        // With all three shown there are two gaps: 370 for a row and 220 for a column.
        Assert.Equal(10 + 3 * size + 2 * 5 + 10 + 40, Along(), 3);
        foreach (var c in children) c.SetActive(false);
        host.Step();
        // With no child shown, the padding and spacing drop out too and just the margin of 40 is
        // left.
        Assert.Equal(40, Along(), 3);
        // Only the layout's own direction is fitted.
        Assert.Equal(600, Across(), 3);
    }

    [Theory]
    [InlineData(LayoutDirection.Row)]
    [InlineData(LayoutDirection.Column)]
    public void A_layout_group_lines_up_active_children_with_padding_and_spacing(LayoutDirection direction)
    {
        var children = new List<RectTransform>();
        SceneObject hidden = null!;
        using var host = TestHost.Start(s =>
        {
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>().referenceSize = new Vector2(1280, 720); // one unit per pixel
            var group = s.Object("group", parent: canvas);
            group.AddComponent<RectTransform>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(600, 600));
            var layout = group.AddComponent<LayoutGroup>();
            layout.direction = direction;
            layout.padding = 10;
            layout.spacing = 5;
            layout.crossAlignment = 0f;
            for (int i = 0; i < 3; i++)
            {
                var c = s.Object($"child {i}", parent: group);
                // The children all start at the same place, so any distance between them
                // afterwards comes from the layout.
                children.Add(c.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 50)));
                if (i == 1) hidden = c;
            }
            hidden.SetActive(false);
        });
        host.Step();
        // Positions are read in screen pixels, which equal canvas units here, so padding and
        // spacing can be compared directly.
        var r0 = children[0].screenRect;
        var r2 = children[2].screenRect;
        if (direction == LayoutDirection.Row)
        {
            Assert.Equal(10f, r0.x, 3);
            Assert.Equal(10f + 100f + 5f, r2.x, 3); // the hidden one takes no room
            Assert.Equal(r0.y, r2.y, 3);
        }
        else
        {
            // Screen y grows upwards, so the top edge of a rectangle is y + height and the group's
            // top lies at 720. The third child's top is then 720 − 10 − 50 − 5 = 655, with nothing
            // left free for the hidden one.
            Assert.Equal(720f - 10f, r0.y + r0.height, 3); // columns read downwards from the top
            Assert.Equal(720f - 10f - 50f - 5f, r2.y + r2.height, 3);
            Assert.Equal(r0.x, r2.x, 3);
        }
    }

    [Fact]
    public void A_world_space_canvas_sits_where_its_point_is_drawn_and_shrinks_with_distance()
    {
        Canvas label = null!;
        Camera cam = null!;
        using var host = TestHost.Start(s =>
        {
            // The camera keeps its default position and rotation, so a label on the z axis is
            // straight ahead and falls on the middle of the 1280 × 720 view.
            cam = s.Object("camera").AddComponent<Camera>();
            cam.fieldOfView = 60f;
            var o = s.Object("label", new Vector3(0, 0, 10));
            label = o.AddComponent<Canvas>();
            label.renderMode = CanvasRenderMode.WorldSpace;
            label.referenceSize = new Vector2(200, 100);
            label.worldUnitsPerUnit = 0.01f; // 2 × 1 world units
        });
        var near = label.screenRect;
        Assert.Equal(new Vector2(640, 360), near.center);
        // 2 world units across at 10 units ahead, where the view is 2·10·tan 30° ≈ 11.55 units tall over 720 pixels.
        Assert.Equal(2f * 720f / (20f * MathF.Tan(MathF.PI / 6f)), near.width, 1);
        // Twice the distance gives half the width. No Step is run, so the rectangle has to follow
        // the transform when it is read.
        label.transform.position = new Vector3(0, 0, 20);
        Assert.Equal(near.width / 2f, label.screenRect.width, 1);
        // Behind the camera there is no place on the screen, which WorldPlacement reports by
        // returning false.
        label.transform.position = new Vector3(0, 0, -5);
        Assert.False(label.WorldPlacement(out _, out _));
    }

    [Fact]
    public void A_button_looks_pressed_while_held_and_dim_while_disabled()
    {
        Button button = null!;
        using var host = TestHost.Start(s =>
        {
            // Finger input reaches the button through this dispatcher, so the scene needs one for
            // the press to register.
            s.Object("dispatcher").AddComponent<InputDispatcher>();
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>().referenceSize = new Vector2(1280, 720);
            var b = s.Object("button", parent: canvas);
            b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        Assert.Equal(Color.white, button.currentTint);
        // The button is anchored at the middle of the canvas, so (640, 360) hits its centre. The
        // press shows in the tint after the next Step.
        host.FingerDown(new Vector2(640, 360));
        host.Step();
        Assert.Equal(button.pressedColor, button.currentTint);
        host.FingerUp();
        host.Step();
        // The tint follows interactable at once, without a Step. The finger is lifted first so
        // that the disabled colour is not tested on a held button.
        button.interactable = false;
        Assert.Equal(button.disabledColor, button.currentTint);
    }

    [Fact]
    public void The_first_press_and_lift_of_a_run_allocate_nothing_after_the_warm_up_frames()
    {
        Button button = null!;
        using var host = TestHost.Start(s =>
        {
            s.Object("dispatcher").AddComponent<InputDispatcher>();
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>().referenceSize = new Vector2(1280, 720);
            var b = s.Object("button", parent: canvas);
            b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        // Steps one frame past the warm-up, so the taps below fall in frames whose allocations
        // count.
        host.Step(Kesma.Platform.Hosting.FrameStats.warmUpFrames + 1);
        // The sound bank's one-time set-up belongs to the first sound, not to the press that plays it.
        _ = Kesma.Platform.Audio.SoundBank.buttonPress;
        // Each round takes both paths, a press that hits the button and one that hits nothing,
        // under two different finger ids. The first round is the one that would show any set-up
        // put off until first use.
        for (int tap = 0; tap < 2; tap++)
        {
            host.FingerDown(new Vector2(640, 360));
            host.Step();
            host.FingerUp();
            host.Step();
            host.FingerDown(new Vector2(10, 10), id: 1); // a press on nothing, then a lift
            host.Step();
            host.FingerUp(1);
            host.Step();
        }
        Assert.Equal(0, host.host.stats.allocatedBytesPerFrame);
        // No finger holds the button any more, so the lifts were handled as well as the presses.
        Assert.Equal(-1, button.pressedFinger);
    }

    /// <summary>
    /// The cases travel as names, which keeps them readable in the test list; the test looks up the
    /// action itself. Being computed on each read, this does not depend on the dictionary below
    /// being initialised first.
    /// </summary>
    public static TheoryData<string> OrderChanges => new(orderChanges.Keys);

    /// <summary>
    /// Each action receives canvas a with three images, canvas b with two, the host and its running
    /// interface system. A new entry becomes a test case by itself.
    /// </summary>
    static readonly Dictionary<string, Action<SceneObject, SceneObject, TestHost, InterfaceSystem>> orderChanges = new()
    {
        ["nothing"] = (_, _, _, _) => { },
        ["an element brought to the front"] = (a, _, _, _) => a.transform.GetChild(0).SetAsLastSibling(),
        ["an element moved to the other canvas"] = (a, b, _, _) => a.transform.GetChild(1).SetParent(b.transform),
        ["a canvas sorted above the other"] = (a, _, _, _) => a.GetComponent<Canvas>()!.sortOrder = 5,
        ["a canvas switched off"] = (_, b, _, _) => b.GetComponent<Canvas>()!.enabled = false,
        ["a panel switched off and an image added"] = (a, b, _, _) =>
        {
            a.transform.GetChild(0).sceneObject.SetActive(false);
            new SceneObject("late", b).AddComponent<Image>();
        },
        ["an element destroyed"] = (a, _, _, _) => SceneObject.Destroy(a.transform.GetChild(1).sceneObject),
        ["a disabled element destroyed"] = (a, _, host, system) =>
        {
            // Disabling the image and collecting once lets the system settle on an order without
            // it. The component is destroyed only after that, so the kept order has to cope with
            // the loss of an element it was no longer drawing.
            var image = a.transform.GetChild(0).sceneObject.GetComponent<Image>()!;
            image.enabled = false;
            host.Step();
            system.CollectInDrawOrder(new List<InterfaceElement>());
            SceneObject.Destroy(image);
        },
    };

    [Theory]
    [MemberData(nameof(OrderChanges))]
    public void The_kept_draw_order_matches_a_fresh_walk_after_each_change(string change)
    {
        SceneObject a = null!, b = null!;
        using var host = TestHost.Start(s =>
        {
            a = s.Object("canvas a");
            a.AddComponent<Canvas>();
            b = s.Object("canvas b");
            b.AddComponent<Canvas>();
            foreach (var (canvas, names) in new[] { (a, new[] { "a1", "a2", "a3" }), (b, new[] { "b1", "b2" }) })
                foreach (var n in names) s.Object(n, parent: canvas).AddComponent<Image>();
        });
        var system = host.host.GetSystem<InterfaceSystem>()!;
        var kept = new List<InterfaceElement>();
        // Collecting before the change gives the system an order to keep; without it the second
        // call would have nothing out of date to correct.
        system.CollectInDrawOrder(kept);
        orderChanges[change](a, b, host, system);
        host.Step();
        // The same list is passed again, so it must be refilled and not added to, or the
        // comparison would find the old names as well.
        system.CollectInDrawOrder(kept);
        var walked = new List<InterfaceElement>();
        // A new system has no kept order, so its result comes from walking the scene as it now
        // stands and serves as the reference.
        new InterfaceSystem().CollectInDrawOrder(walked);
        Assert.Equal(walked.Select(e => e.name), kept.Select(e => e.name));
        // Names alone could match while an entry is already destroyed, so that is checked
        // separately.
        Assert.All(kept, e => Assert.False(e.IsDestroyed));
    }
}
