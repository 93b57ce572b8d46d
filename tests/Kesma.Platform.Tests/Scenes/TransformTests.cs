/*
 * Checks the transform arithmetic: composing poses through parents, reparenting, and the Euler and
 * look rotation helpers. The hierarchies are built from templates, so no host or scene is started.
 * Results are compared within a tolerance because they pass through floating-point trigonometry,
 * and rotations are compared by what they do instead of by their components.
 */
using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Scenes;

public sealed class TransformTests
{
    /// <summary>
    /// The tolerance bounds the whole distance, not each axis. A NaN in either vector fails too,
    /// since comparing NaN with &lt; is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_the_hierarchy_and_back()
    {
        var parent = SceneObject.CreateTemplate("parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // A quarter turn about y takes +z to +x, then scale 2 and the parent's offset.
        Near(new Vector3(12, 0, 0), child.transform.position);
        // The child has no rotation of its own, so its forward is the parent's: +z turned to +x.
        Near(Vector3.UnitX, child.transform.forward);
        Near(new Vector3(2, 2, 2), child.transform.lossyScale);

        child.transform.position = new Vector3(10, 4, 0);
        // Going back down, the parent's offset leaves (0, 4, 0), the turn about y does not affect
        // it, and dividing by scale 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.transform.localPosition);
        Near(new Vector3(10, 4, 0), child.transform.position);
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_pose_of_its_children()
    {
        var parent = SceneObject.CreateTemplate("p");
        var child = new SceneObject("c", parent);
        child.transform.localPosition = Vector3.UnitY;
        // This read has to come before the parent moves: it gives the child a computed world pose
        // that the move must then make stale.
        Near(Vector3.UnitY, child.transform.position);
        parent.transform.position = new Vector3(5, 0, 5);
        Near(new Vector3(5, 1, 5), child.transform.position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = SceneObject.CreateTemplate("a");
        a.transform.position = new Vector3(3, 0, 0);
        a.transform.eulerAngles = new Vector3(0, 45, 0);
        var b = SceneObject.CreateTemplate("b");
        b.transform.position = new Vector3(1, 2, 3);

        b.transform.SetParent(a.transform);
        Near(new Vector3(1, 2, 3), b.transform.position);

        var c = SceneObject.CreateTemplate("c");
        c.transform.position = new Vector3(1, 0, 0);
        // Here the local position is kept, so the object moves in the world to about (3.71, 0,
        // -0.71) under the turned parent.
        c.transform.SetParent(a.transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.transform.localPosition);
        // c is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(c.transform));
    }

    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(0, 270, 0), new Vector3(0, 0, 45),
        new Vector3(10, 20, 30), new Vector3(350, 100, 5), new Vector3(45, 180, 90),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_and_apply_z_then_x_then_y(Vector3 degrees)
    {
        var q = EulerAngles.ToQuaternion(degrees);
        // Different angle triples can describe one rotation, for example 350 and -10 degrees, so
        // the round trip is judged on quaternions and not on the angles.
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{degrees} came back as {EulerAngles.FromQuaternion(q)}");

        var rad = degrees * (MathF.PI / 180f);
        // In a System.Numerics product the right-hand factor acts first, so this reads from the
        // bottom up: z, then x, then y.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad.Y)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rad.X)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad.Z);
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.99999f);
    }

    [Fact]
    public void A_positive_turn_about_y_is_clockwise_seen_from_above()
    {
        var q = EulerAngles.ToQuaternion(new Vector3(0, 90, 0));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// The directions are deliberately not all unit length, so Create has to cope with a length
    /// such as 5.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(0, 0, -5), Vector3.UnitY },
        { new Vector3(1, -1, 1), Vector3.UnitY },
        { new Vector3(0, 1, 0), Vector3.UnitY },   // along up: must still be a valid rotation
        { new Vector3(0, -3, 0), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_rotations_point_forward_along_the_direction(Vector3 direction, Vector3 up)
    {
        var q = LookRotation.Create(direction, up);
        Near(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(1f, q.Length(), 4);
        // When the direction runs along up, no side counts as up and the check is skipped. For (1,
        // -1, 1) the dot product is about -0.58, so it applies.
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(direction), up)) < 0.99f)
            Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f, "up stays on the up side");
    }

    [Fact]
    public void Looking_nowhere_keeps_the_identity()
    {
        Assert.Equal(Quaternion.Identity, LookRotation.Create(Vector3.Zero, Vector3.UnitY));
        // One NaN component must give the identity as well, or NaN would spread into every pose
        // built from the rotation.
        Assert.Equal(Quaternion.Identity, LookRotation.Create(new Vector3(float.NaN, 0, 1), Vector3.UnitY));
    }
}
