/*
 * Checks which way a walker turns, along its travel or towards a target, by stepping frames and
 * comparing its forward axis with a world axis. Scene supplies a walker at the origin facing +z
 * and a tree to look at; the last test builds its own walker with a navigation agent.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

[Collection("Serial")]
public sealed class TargetLookerTests
{
    static TestHost Scene(out TargetLooker looker)
    {
        TargetLooker? l = null;
        var t = TestHost.Start(s =>
        {
            l = s.Object("walker").AddComponent<TargetLooker>();
            l.rotationSpeed = 20f;
            l.lockDistance = 5f;
            s.Object("tree", new Vector3(3, 2, 0));
        });
        looker = l!;
        return t;
    }

    [Fact]
    public void Without_a_target_it_turns_along_its_travel_once_the_steps_add_up()
    {
        using var t = Scene(out var looker);
        var walker = looker.transform;
        for (int i = 0; i < 2; i++)
        {
            walker.position += new Vector3(0.004f, 0, 0); // 0.008 in all: still below the threshold
            t.Step();
        }
        Assert.True(Vector3.Dot(walker.forward, Vector3.UnitZ) > 0.99f, "no turn for tiny steps");
        for (int i = 0; i < 60; i++)
        {
            // Sixty steps of 0.05 are 3 units along +x in a second, enough travel to finish the
            // quarter turn.
            walker.position += new Vector3(0.05f, 0, 0);
            t.Step();
        }
        Assert.True(Vector3.Dot(walker.forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void With_a_target_it_faces_it_flat_and_drops_it_beyond_the_lock_distance()
    {
        using var t = Scene(out var looker);
        var tree = t.Find("tree").transform;
        looker.SetTarget(tree);
        // The tree is about 3.6 units away, inside the lock distance of 5, and 2 units up, so a
        // look that kept the height would tilt the walker.
        t.Step(60);
        Assert.True(Vector3.Dot(looker.transform.forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(0f, looker.transform.forward.Y, 4);

        tree.position = new Vector3(30, 0, 0);
        t.Step();
        Assert.Null(looker.target);
    }

    [Fact]
    public void A_target_straight_above_turns_it_to_the_worlds_forward_and_it_alone_turns_an_agent()
    {
        TargetLooker? l = null;
        using var t = TestHost.Start(s =>
        {
            var walker = s.Object("walker");
            walker.AddComponent<Kesma.Platform.Navigation.NavAgent>();
            l = walker.AddComponent<TargetLooker>();
            l.rotationSpeed = 30f;
            l.lockDistance = 5f;
            walker.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
            s.Object("bird", new Vector3(0, 3, 0));
        });
        // Already off before the first step, so the agent does not turn the walker against the
        // looker.
        Assert.False(l!.GetComponent<Kesma.Platform.Navigation.NavAgent>()!.updateRotation);
        // Flattened, the direction to the bird has no length and gives no heading, so +z is used.
        // The walker starts 2 radians away from it, which makes the turn visible.
        l.SetTarget(t.Find("bird").transform);
        t.Step(60);
        Assert.True(Vector3.Dot(l.transform.forward, Vector3.UnitZ) > 0.999f);
        l.EmptyTarget();
        Assert.Null(l.target);
    }
}
