/*
 * Moves colliders in and out of a trigger volume and checks when the signaller reports the player
 * entering and leaving. Scene builds the volume, a player with two colliders and two objects that
 * are not the player, then subscribes handlers that write to the events list. MoveTo sets a
 * position and steps, after which a test compares the whole list, so a repeated or missing event
 * shows as well as a wrong one.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

[Collection("Serial")]
public sealed class PlayerCollisionSignallerTests
{
    /// <summary>
    /// Holds the raised events in order, from the moment Scene subscribes.
    /// </summary>
    readonly List<string> events = new();

    TestHost Scene()
    {
        var t = TestHost.Start(s =>
        {
            s.Object("gm").AddComponent<GameManager>();
            s.Object("input").AddComponent<InputManager>();
            var player = s.Object("player", new Vector3(0, 0, -10));
            player.AddComponent<RigidBody>().isKinematic = true;
            player.AddComponent<NavAgent>();
            player.AddComponent<AgentMover>().useJoystick = false;
            // Two colliders a unit apart along z, so one leaves the volume before the other.
            s.Object("front", new Vector3(0, 0.5f, 0.5f), player).AddComponent<SphereCollider>().radius = 0.3f;
            s.Object("back", new Vector3(0, 0.5f, -0.5f), player).AddComponent<SphereCollider>().radius = 0.3f;

            // Two decoys: a rigid body without a mover, and further down a collider with no body
            // at all.
            var stranger = s.Object("stranger", new Vector3(20, 0, 0));
            stranger.AddComponent<RigidBody>().isKinematic = true;
            stranger.AddComponent<SphereCollider>().radius = 0.5f;
            s.Object("loose", new Vector3(20, 0, 3)).AddComponent<SphereCollider>().radius = 0.5f;

            var area = s.Object("area");
            var box = area.AddComponent<BoxCollider>();
            // Centred on the origin, the volume spans -2 to 2 along x and z; the player starts
            // outside it at z = -10.
            box.size = new Vector3(4, 2, 4);
            box.isTrigger = true;
            area.AddComponent<PlayerCollisionSignaller>();
        });
        var signaller = t.Find("area").GetComponent<PlayerCollisionSignaller>()!;
        signaller.PlayerEnterEvent += () => events.Add("enter");
        signaller.PlayerExitEvent += () => events.Add("exit");
        return t;
    }

    static void MoveTo(TestHost t, string name, Vector3 position)
    {
        t.Find(name).transform.position = position;
        // Setting the transform raises nothing by itself; the steps let the overlap be noticed
        // before the test looks.
        t.Step(3);
    }

    [Fact]
    public void Two_player_colliders_make_one_stay_and_the_first_to_leave_ends_it()
    {
        using var t = Scene();
        t.Step();
        MoveTo(t, "player", new Vector3(0, 0, 0));
        Assert.Equal(new[] { "enter" }, events);
        Assert.True(t.Find("area").GetComponent<PlayerCollisionSignaller>()!.IsPlayerInside());

        // The front sphere now spans z 2.4 to 3.0, past the edge at 2, and the back one 1.4 to
        // 2.0.
        MoveTo(t, "player", new Vector3(0, 0, 2.2f)); // the front sphere is out, the back one still in
        Assert.Equal(new[] { "enter", "exit" }, events);
        // The back sphere leaves only now and must not raise a second exit.
        MoveTo(t, "player", new Vector3(0, 0, 10));
        Assert.Equal(new[] { "enter", "exit" }, events);
    }

    [Fact]
    public void Colliders_of_anything_else_never_count()
    {
        using var t = Scene();
        t.Step();
        MoveTo(t, "stranger", Vector3.Zero);
        MoveTo(t, "loose", Vector3.Zero);
        MoveTo(t, "stranger", new Vector3(20, 0, 0));
        Assert.Empty(events);
    }

    [Fact]
    public void Resetting_ends_the_stay_at_once_and_the_player_enters_again()
    {
        using var t = Scene();
        t.Step();
        MoveTo(t, "player", Vector3.Zero);
        var signaller = t.Find("area").GetComponent<PlayerCollisionSignaller>()!;
        signaller.ResetTriggers();
        // Compared before any step, so the exit has to come from within ResetTriggers.
        Assert.Equal(new[] { "enter", "exit" }, events);
        // The player has not moved: the colliders still inside are what brings the new enter.
        t.Step(2);
        Assert.Equal(new[] { "enter", "exit", "enter" }, events);
    }

    [Fact]
    public void A_rigid_body_component_is_found_through_any_of_its_colliders()
    {
        using var t = Scene();
        var front = t.Find("front").GetComponent<SphereCollider>()!;
        // The front object has neither body nor mover; the lookup goes through the rigid body on
        // its parent.
        Assert.True(front.TryGetRigidbodyComponent<AgentMover>(out var mover));
        Assert.Same(AgentMover.instance, mover);
        Assert.False(front.TryGetRigidbodyComponent<PlayerCollisionSignaller>(out _));
        // With no rigid body the lookup returns false and hands out null instead of throwing.
        Assert.False(t.Find("loose").GetComponent<SphereCollider>()!.TryGetRigidbodyComponent<AgentMover>(out var none));
        Assert.Null(none);
    }
}
