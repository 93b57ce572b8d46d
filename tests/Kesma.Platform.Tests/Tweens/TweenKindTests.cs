/*
 * Checks which value a tween moves, in which frame of reference, and by which route it gets there.
 * The first test picks a tween and a matching reader by name, then compares the value at half time
 * and at the end. The rotation tests compare orientations by the angle between them, so 450 and 90
 * degrees count as the same. Boxes often sit under a moved or turned parent, which makes world and
 * local results differ. Linear easing is set where a midpoint is checked, so that half the time
 * means half the way.
 */
using System.Numerics;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Tweens;

using Kesma.Platform.Tweens;
using static TweenStage;

[Collection("Serial")]
public sealed class TweenKindTests
{
    /// <summary>
    /// Rows are padded to four components with zeros, in the same layout the readers below produce.
    /// World position runs from 10 to 14 and so passes 12, while local position runs from 0 to 4
    /// and passes 2.
    /// </summary>
    public static TheoryData<string, Vector4, Vector4> Kinds() => new()
    {
        // kind, value halfway (linear), value at the end; the box sits at local zero under a parent at x = 10.
        { "position", new(12, 0, 0, 0), new(14, 0, 0, 0) },
        { "local position", new(2, 0, 0, 0), new(4, 0, 0, 0) },
        { "position y", new(10, 3, 0, 0), new(10, 6, 0, 0) },
        { "local position z", new(0, 0, -2, 0), new(0, 0, -4, 0) },
        { "scale", new(2, 2, 2, 0), new(3, 3, 3, 0) },
        { "scale y", new(1, 0.5f, 1, 0), new(1, 0, 1, 0) },
        { "float", new(5, 0, 0, 0), new(10, 0, 0, 0) },
        { "vector", new(1, 1, 1, 0), new(2, 2, 2, 0) },
        { "vector2", new(50, -50, 0, 0), new(100, -100, 0, 0) },
        { "colour", new(0.5f, 1, 0.5f, 1), new(1, 1, 1, 1) },
        { "panel alpha", new(0.5f, 0, 0, 0), new(0, 0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_moves_its_own_value_and_lands_exactly_on_the_end(string kind, Vector4 half, Vector4 end)
    {
        using var host = Start();
        var parent = Object("parent", new Vector3(10, 0, 0));
        var box = new SceneObject("box", parent);
        float number = 0f;
        var vector = Vector3.Zero;
        var rect = box.AddComponent<RectTransform>();
        var colour = Color.green;
        var panel = box.AddComponent<PanelGroup>();
        Tween tween;
        Func<Vector4> read;
        // An arm must set both the tween and a reader for the value it moves. The default arm
        // serves "panel alpha", so a new row in the table needs a case of its own here.
        switch (kind)
        {
            case "position":
                tween = box.transform.TweenPosition(new Vector3(14, 0, 0), 0.5f);
                read = () => new Vector4(box.transform.position, 0);
                break;
            case "local position":
                tween = box.transform.TweenLocalPosition(new Vector3(4, 0, 0), 0.5f);
                read = () => new Vector4(box.transform.localPosition, 0);
                break;
            case "position y":
                tween = box.transform.TweenPositionY(6f, 0.5f);
                read = () => new Vector4(box.transform.position, 0);
                break;
            case "local position z":
                tween = box.transform.TweenLocalPositionZ(-4f, 0.5f);
                read = () => new Vector4(box.transform.localPosition, 0);
                break;
            case "scale":
                tween = box.transform.TweenScale(3f, 0.5f);
                read = () => new Vector4(box.transform.localScale, 0);
                break;
            case "scale y":
                tween = box.transform.TweenScaleY(0f, 0.5f);
                read = () => new Vector4(box.transform.localScale, 0);
                break;
            case "float":
                tween = Tweens.To(() => number, v => number = v, 10f, 0.5f);
                read = () => new Vector4(number, 0, 0, 0);
                break;
            case "vector":
                tween = Tweens.To(() => vector, v => vector = v, new Vector3(2), 0.5f);
                read = () => new Vector4(vector, 0);
                break;
            case "vector2":
                // The target is a component property, reached through a getter and setter pair
                // just like the local variables in the arms above.
                tween = Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, new Vector2(100, -100), 0.5f);
                read = () => new Vector4(rect.anchoredPosition, 0, 0);
                break;
            case "colour":
                tween = Tweens.To(() => colour, c => colour = c, Color.white, 0.5f);
                read = () => colour.ToVector4();
                break;
            default:
                tween = panel.TweenAlpha(0f, 0.5f);
                read = () => new Vector4(panel.alpha, 0, 0, 0);
                break;
        }
        // The ease is set after the tween is made but before the first step, so it governs the
        // whole run.
        tween.SetEase(Ease.Linear);
        host.Step(15);
        // Fifteen of thirty steps is half of 0.5 seconds. The midpoint is allowed a small error
        // because it is interpolated, while the end below must match exactly.
        Assert.True(Vector4.Distance(half, read()) < 1e-3f, $"halfway: expected {half}, got {read()}");
        host.Step(15);
        Assert.True(tween.isComplete);
        Assert.Equal(end, read());
    }

    /// <summary>
    /// The pairs cross the 0/360 seam in both directions. From 90 to 300 the direct way is 210
    /// degrees, so the short way goes back 150 and its middle is 90 - 75 = 15.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(270f, 0f, 315f)]
    [InlineData(0f, 90f, 45f)]
    [InlineData(90f, 300f, 15f)]
    public void A_rotation_turns_the_short_way_about_one_axis(float fromYaw, float toYaw, float halfwayYaw)
    {
        using var host = Start();
        var box = Object("box");
        box.transform.eulerAngles = new Vector3(0, fromYaw, 0);
        box.transform.TweenRotation(new Vector3(0, toYaw, 0), 0.5f).SetEase(Ease.Linear);
        // The remainder folds the difference into -180 to 180: 10 - 350 = -340 becomes 20, and 300
        // - 90 = 210 becomes -150. Its size is the length of the short arc.
        var span = MathF.Abs(MathF.IEEERemainder(toYaw - fromYaw, 360f));
        for (int frame = 1; frame <= 30; frame++)
        {
            host.Step();
            // Never further from either end than the short arc, and never tipping off the vertical axis.
            var r = box.transform.rotation;
            Assert.True(AngleBetween(r, Euler(fromYaw)) <= span + 1e-2f);
            Assert.True(AngleBetween(r, Euler(toYaw)) <= span + 1e-2f);
            // A turn about the vertical leaves the up vector alone, so a drift in it would show
            // that another axis crept in.
            Assert.True(Vector3.Distance(Vector3.UnitY, box.transform.up) < 1e-4f);
            if (frame == 15) Assert.True(AngleBetween(r, Euler(halfwayYaw)) < 1e-2f, $"halfway at {box.transform.eulerAngles}");
        }
        Assert.Equal(Euler(toYaw), box.transform.rotation);
    }

    [Fact]
    public void A_local_rotation_works_in_the_parent_frame_and_a_world_one_in_the_world()
    {
        using var host = Start();
        var parent = Object("parent");
        // With the parent turned by 90, a local yaw of 30 is 120 in the world, and a world yaw of
        // 30 is 30 - 90 = -60 in the parent's frame.
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var local = new SceneObject("local", parent);
        var world = new SceneObject("world", parent);
        local.transform.TweenLocalRotation(new Vector3(0, 30, 0), 0.2f);
        world.transform.TweenRotation(new Vector3(0, 30, 0), 0.2f);
        // Twelve steps are exactly the 0.2 seconds both turns take.
        host.Step(12);
        Assert.True(AngleBetween(Euler(120), local.transform.rotation) < 1e-3f);
        Assert.True(AngleBetween(Euler(30), world.transform.rotation) < 1e-3f);
        Assert.True(AngleBetween(Euler(-60), world.transform.localRotation) < 1e-3f);
    }

    /// <summary>
    /// Incremental loops carry on from where the last one stopped: 2.5 seconds make 450 degrees,
    /// which reads as 90. Restart goes back to zero, so 1.25 seconds leave a quarter of the second
    /// loop, 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Incremental, 1.25, 225f)] // a steady 180 degrees a second
    [InlineData(LoopType.Incremental, 2.5, 90f)]
    [InlineData(LoopType.Restart, 1.25, 45f)]
    public void A_relative_euler_spin_turns_through_the_degrees_as_written(LoopType type, double seconds, float yaw)
    {
        using var host = Start();
        var box = Object("box");
        // The loop count of -1 keeps the spin running past its first second, which the sampled
        // times need.
        box.transform.TweenLocalRotation(new Vector3(0, 180, 0), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, type);
        host.StepSeconds(seconds);
        Assert.True(AngleBetween(Euler(yaw), box.transform.localRotation) < 0.05f, $"at {box.transform.localEulerAngles}");
    }

    /// <summary>
    /// Start and end are the same orientation here, so a turn by the shortest arc would stand
    /// still. The check at 180 degrees halfway is what proves that the full circle is travelled.
    /// </summary>
    [Fact]
    public void A_relative_whole_turn_goes_all_the_way_round_and_back_to_the_start()
    {
        using var host = Start();
        var box = Object("box");
        box.transform.TweenRotation(new Vector3(0, 360, 0), 1f).SetRelative().SetEase(Ease.Linear);
        host.Step(30);
        Assert.True(AngleBetween(Euler(180), box.transform.rotation) < 0.05f);
        host.Step(30);
        Assert.True(AngleBetween(Quaternion.Identity, box.transform.rotation) < 0.05f);
    }

    /// <summary>
    /// Builds the expected orientation for a yaw in degrees, with no pitch or roll.
    /// </summary>
    static Quaternion Euler(float yaw) => EulerAngles.ToQuaternion(new Vector3(0, yaw, 0));
}
