/*
 * Checks how the character boards, sails and lands, by pressing ShipManager's two buttons and
 * looking at the scene after set times. Boarding is a hop of about a second that ends with the
 * character as a child of the seat; landing first parks the ship for about a second and then hops
 * ashore. The tests call the manager directly, so a press reaches it even when the button is
 * hidden. Most waits are chosen to fall clearly inside or after one of those stages, so changing a
 * duration in the game means revisiting them.
 */
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;

namespace Kesma.Game.Tests.Sea;

/// <summary>
/// The scene works through shared manager instances such as UpgradesManager.instance, so these
/// tests must not run in parallel with others that use them.
/// </summary>
[Collection("Serial")]
public sealed class ShipBoardingTests
{
    /// <summary>
    /// Puts the character in the dock and steps two frames, so that the manager has found the dock
    /// before a button is pressed.
    /// </summary>
    static SeaScene AtHomeDock(int level)
    {
        var sea = SeaScene.Start(level);
        sea.WarpPlayer(SeaScene.homeLand);
        sea.Step(2);
        return sea;
    }

    /// <summary>
    /// The dock is found at any of these levels, even 0; the level decides just whether the button
    /// is offered. Walking out clears both.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void Entering_the_dock_offers_the_sail_button_only_once_a_ship_is_built(int level, bool offered)
    {
        using var sea = SeaScene.Start(level);
        Assert.False(sea.SailShown);
        sea.WarpPlayer(SeaScene.homeLand);
        sea.Step(2);
        Assert.Equal(offered, sea.SailShown);
        Assert.Same(sea.homeDock, sea.manager.islandFound);
        sea.WarpPlayer(SeaScene.playerStart);
        sea.Step(2);
        Assert.False(sea.SailShown);
        Assert.Null(sea.manager.islandFound);
    }

    /// <summary>
    /// The offer is decided on entering the dock, so a level gained inside it changes nothing until
    /// the character leaves and comes back.
    /// </summary>
    [Fact]
    public void A_ship_completed_while_the_player_stands_in_the_dock_is_offered_at_the_next_entry()
    {
        using var sea = AtHomeDock(0);
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 1);
        sea.Step(5);
        Assert.False(sea.SailShown);
        sea.WarpPlayer(SeaScene.playerStart);
        sea.Step(2);
        sea.WarpPlayer(SeaScene.homeLand);
        sea.Step(2);
        Assert.True(sea.SailShown);
    }

    /// <summary>What the phase table says at a moment after a press.</summary>
    public sealed record Phase(string name, double after, bool onShip, bool agent, bool mover, bool attacks, bool steering, bool kinematic, bool seated);

    /// <summary>
    /// Times count from the sail press. At 0.5 s the hop is in the air with the agent already off
    /// but the mover and attacks still on; at 1.2 s the seat is taken and control has passed to the
    /// ship.
    /// </summary>
    public static TheoryData<Phase> BoardingPhases => new()
    {
        new Phase("boarding, hop under way", 0.5, onShip: true, agent: false, mover: true, attacks: true, steering: false, kinematic: true, seated: false),
        new Phase("sailing", 1.2, onShip: true, agent: false, mover: false, attacks: false, steering: true, kinematic: false, seated: true),
    };

    /// <summary>
    /// Times count from the get-out press. The character stays on the seat while the ship parks, is
    /// loose during the hop, and gets the agent, mover and attacks back together once ashore.
    /// </summary>
    public static TheoryData<Phase> LandingPhases => new()
    {
        new Phase("landing, ship parking", 0.5, onShip: false, agent: false, mover: false, attacks: false, steering: false, kinematic: true, seated: true),
        new Phase("landing, hop under way", 1.5, onShip: false, agent: false, mover: false, attacks: false, steering: false, kinematic: true, seated: false),
        new Phase("walking", 2.2, onShip: false, agent: true, mover: true, attacks: true, steering: false, kinematic: true, seated: false),
    };

    /// <summary>
    /// Copies the name and time from the expected phase, so record equality comes down to the seven
    /// flags, and a failure prints both records side by side. The attacks flag needs both the
    /// coordinator and the looker enabled, and seated means having any parent.
    /// </summary>
    static void AssertPhase(SeaScene sea, Phase p)
    {
        var player = sea.player;
        var m = sea.manager;
        var seen = new Phase(p.name, p.after, m.playerOnShip, player.GetComponent<NavAgent>()!.enabled, player.GetComponent<AgentMover>()!.enabled,
            player.GetComponent<PlayerAttackCoordinator>()!.enabled && player.GetComponent<TargetLooker>()!.enabled,
            sea.steering.enabled, sea.shipBody.isKinematic, player.transform.parent != null);
        Assert.Equal(p, seen);
    }

    [Fact]
    public void Before_any_press_the_player_walks()
    {
        using var sea = AtHomeDock(1);
        AssertPhase(sea, new Phase("walking", 0, onShip: false, agent: true, mover: true, attacks: true, steering: false, kinematic: true, seated: false));
    }

    [Theory]
    [MemberData(nameof(BoardingPhases))]
    public void Boarding_goes_through_its_phases(Phase phase)
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        Assert.True(sea.manager.playerOnShip); // at the press, before the hop
        sea.StepSeconds(phase.after);
        AssertPhase(sea, phase);
    }

    /// <summary>
    /// The ship has not left the home dock, so a dock is still found and the press is accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(LandingPhases))]
    public void Landing_goes_through_its_phases(Phase phase)
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        // Well past the end of boarding, so the press is not ignored as one made during a hop.
        sea.StepSeconds(2.1);
        sea.manager.GetOutButton();
        Assert.False(sea.manager.playerOnShip);
        sea.StepSeconds(phase.after);
        AssertPhase(sea, phase);
    }

    /// <summary>
    /// Ships 1 to 3 are rowed, with the shovel in hand and the upper body at full weight; ship 4
    /// leaves the hand empty and the weight at 0.
    /// </summary>
    [Theory]
    [InlineData(1, HandPropType.Shovel, 1f)]
    [InlineData(2, HandPropType.Shovel, 1f)]
    [InlineData(3, HandPropType.Shovel, 1f)]
    [InlineData(4, HandPropType.None, 0f)]
    public void The_ship_level_picks_the_seat_and_whether_the_character_rows(int level, HandPropType prop, float upperWeight)
    {
        using var sea = AtHomeDock(level);
        sea.manager.SailButton();
        Assert.Empty(sea.Holding()); // the hand empties for the hop
        sea.StepSeconds(1.2);
        var seat = sea.seats[level - 1];
        Assert.Same(seat.transform, sea.player.transform.parent);
        Assert.True(Vector3.Distance(seat.transform.position, sea.player.transform.position) < 1e-3f);
        // Holding lists active props, so None has to be expected as an empty array.
        Assert.Equal(prop == HandPropType.None ? [] : new[] { prop }, sea.Holding());
        Assert.Equal(upperWeight, sea.player.GetComponent<CharacterAnimator>()!.targetUpperWeight);
        // Facing the bow.
        Assert.True(Vector3.Dot(sea.player.transform.forward, sea.ship.transform.forward) > 0.999f);
    }

    /// <summary>
    /// Samples the height on every frame, because a single reading could miss the peak. After 70
    /// frames the character must already hang from the seat, which bounds the length of the hop.
    /// </summary>
    [Fact]
    public void The_hop_onto_the_seat_rises_about_five_units_and_lasts_a_second()
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        var highest = 0f;
        for (var i = 0; i < 70; i++)
        {
            sea.Step();
            highest = MathF.Max(highest, sea.player.transform.position.Y);
        }
        Assert.InRange(highest, 4.5f, 6f);
        Assert.Same(sea.seats[0].transform, sea.player.transform.parent);
    }

    [Fact]
    public void The_camera_and_the_bend_pivot_follow_whoever_is_controlled()
    {
        using var sea = AtHomeDock(2);
        var brain = CameraManager.instance.mainCam.GetComponent<CameraBrain>()!;
        // InRange includes its ends, so the offsets of one demand a priority strictly between the
        // two that the ship's camera takes.
        Assert.InRange(sea.playerCam.priority, ShipManager.landedPriority + 1, ShipManager.sailingPriority - 1);
        Assert.Same(sea.playerCam, brain.activeVirtualCamera);

        sea.manager.SailButton();
        sea.StepSeconds(0.9);
        Assert.Equal(ShipManager.landedPriority, sea.shipCam.priority); // the hand-over is in the middle of the routine
        sea.StepSeconds(0.3);
        Assert.Equal(ShipManager.sailingPriority, sea.shipCam.priority);
        // The camera blend lasts a second and began at most 0.3 s ago, yet the brain already names
        // the ship's camera as active.
        Assert.Same(sea.shipCam, brain.activeVirtualCamera);
        Assert.Same(sea.levels.activeCollider!.transform, sea.shipCam.GetComponent<ShipCamController>()!.target);
        Assert.Same(sea.ship.transform, sea.bending.pivot);

        sea.manager.GetOutButton();
        sea.StepSeconds(1.2);
        Assert.Equal(ShipManager.landedPriority, sea.shipCam.priority);
        Assert.Same(sea.playerCam, brain.activeVirtualCamera);
        Assert.Same(sea.player.transform, sea.bending.pivot);
    }

    /// <summary>
    /// Parking corrects x, z and heading but keeps the ship's height, here raised by 0.25 above the
    /// park point, so the ship does not jump up or down.
    /// </summary>
    [Fact]
    public void Landing_parks_the_ship_at_the_dock_at_its_own_height_and_hops_the_character_ashore()
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        sea.StepSeconds(1.2);
        // Drift a little off the park point and turn, as a sailed ship would stand.
        sea.ship.transform.position = SeaScene.homePark + new Vector3(1.5f, 0.25f, -1f);
        sea.ship.transform.eulerAngles = new Vector3(0, 40, 0);
        sea.Step(2);
        // Read after two frames and not computed, so the comparison uses the height the ship
        // really has when the press comes.
        var height = sea.ship.transform.position.Y;
        sea.manager.GetOutButton();
        sea.StepSeconds(1.05);
        var parked = sea.ship.transform.position;
        Assert.Equal(SeaScene.homePark.X, parked.X, 3);
        Assert.Equal(SeaScene.homePark.Z, parked.Z, 3);
        Assert.Equal(height, parked.Y, 3);
        // The home park point has heading 0, so the ship must have turned back from 40 degrees to
        // face along z.
        Assert.True(Vector3.Dot(sea.ship.transform.forward, Vector3.UnitZ) > 0.9999f);

        sea.StepSeconds(1.2);
        Assert.True(Vector3.Distance(SeaScene.homeLand, sea.player.transform.position) < 0.05f, $"{sea.player.transform.position}");
        // The parked ship stays put: its body is kinematic until the next boarding.
        sea.StepSeconds(2);
        Assert.True(sea.shipBody.isKinematic);
        Assert.Equal(parked.X, sea.ship.transform.position.X, 3);
        Assert.Equal(parked.Z, sea.ship.transform.position.Z, 3);

        // And the character walks again.
        JoystickManager.instance.screenDelta = new Vector2(0, -1);
        sea.StepSeconds(0.5);
        Assert.True(sea.player.transform.position.Z < SeaScene.homeLand.Z - 0.5f);
    }

    /// <summary>
    /// Moving the ship also moves the character, who is a child of the seat, and that is what the
    /// dock areas notice. At the far park point, z 57, seat 1 is 0.7 from the ship's centre in plan
    /// and so still inside the area that starts at z 55.
    /// </summary>
    [Fact]
    public void Sailing_out_of_a_dock_hides_the_get_out_button_and_sailing_into_another_offers_it()
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        sea.StepSeconds(2.1);
        Assert.False(sea.GetOutShown); // both hide at the press; the next entry offers it
        sea.ship.transform.position = SeaScene.openSea;
        sea.Step(3);
        Assert.Null(sea.manager.islandFound);
        sea.ship.transform.position = SeaScene.farPark;
        sea.Step(3);
        Assert.True(sea.GetOutShown, $"player at {sea.player.transform.position}, ship at {sea.ship.transform.position}");
        Assert.False(sea.SailShown);
        Assert.Same(sea.farDock, sea.manager.islandFound);
        sea.ship.transform.position = SeaScene.openSea;
        sea.Step(3);
        Assert.False(sea.GetOutShown);
    }

    /// <summary>
    /// Waits 2.5 s, longer than a whole landing, so a landing that started by mistake would have
    /// shown itself.
    /// </summary>
    [Fact]
    public void A_get_out_with_no_dock_found_is_refused_and_the_player_keeps_sailing()
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        sea.StepSeconds(1.2);
        sea.ship.transform.position = SeaScene.openSea;
        sea.Step(3);
        Assert.Null(sea.manager.islandFound);
        sea.manager.GetOutButton();
        sea.StepSeconds(2.5);
        Assert.True(sea.manager.playerOnShip);
        Assert.True(sea.steering.enabled);
        Assert.False(sea.shipBody.isKinematic);
        Assert.NotNull(sea.player.transform.parent);
    }

    /// <summary>
    /// Covers both directions. The presses at 0.5 s must neither cancel nor restart the routine:
    /// steering is on 1.3 s after the first press, and the character is ashore 2.5 s after the
    /// get-out press.
    /// </summary>
    [Fact]
    public void Presses_while_a_hop_is_under_way_are_ignored()
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        sea.StepSeconds(0.5);
        sea.manager.GetOutButton();
        sea.manager.SailButton();
        Assert.True(sea.manager.playerOnShip);
        sea.StepSeconds(0.8);
        Assert.True(sea.steering.enabled);

        // Steering is on by now, so this press is accepted; the two that follow fall while the
        // ship is still parking.
        sea.manager.GetOutButton();
        sea.StepSeconds(0.5);
        sea.manager.SailButton();
        sea.manager.GetOutButton();
        Assert.False(sea.manager.playerOnShip);
        sea.StepSeconds(2);
        Assert.Null(sea.player.transform.parent);
        Assert.False(sea.steering.enabled);
        Assert.True(sea.player.GetComponent<AgentMover>()!.enabled);
    }

    /// <summary>
    /// Ending has to work from the middle of the boarding routine as well as from full sailing, and
    /// a routine left running would later seat the character again.
    /// </summary>
    [Theory]
    [InlineData(0.5)]   // mid-hop onto the ship
    [InlineData(1.5)]   // sailing
    public void A_death_at_sea_ends_sailing_as_a_landing_without_a_dock_would(double after)
    {
        using var sea = AtHomeDock(1);
        sea.manager.SailButton();
        sea.StepSeconds(after);
        var shipAt = sea.ship.transform.position;
        // Returns true when there was sailing to end and false when the character is already on
        // land.
        Assert.True(sea.manager.EndSailingAtDeath());
        sea.StepSeconds(2.5); // long enough for any routine that should have stopped
        // The same state as before any press: the character is off the seat with its controls
        // back, and the ship is kinematic with steering off.
        AssertPhase(sea, new Phase("walking", 0, onShip: false, agent: true, mover: true, attacks: true, steering: false, kinematic: true, seated: false));
        Assert.Equal(ShipManager.landedPriority, sea.shipCam.priority);
        Assert.Same(sea.player.transform, sea.bending.pivot);
        Assert.True(Vector3.Distance(shipAt, sea.ship.transform.position) < 0.5f, "the ship stops where it is");
        Assert.False(sea.manager.EndSailingAtDeath()); // nothing to end on land
    }

    /// <summary>
    /// Swaps in a recording backend before the press. Nothing may be felt at 0.9 s, still in the
    /// hop, and exactly one impact by 1.2 s.
    /// </summary>
    [Fact]
    public void Boarding_is_felt_once_as_a_medium_impact_when_the_character_takes_the_seat()
    {
        using var sea = AtHomeDock(1);
        var felt = new Kesma.Platform.Services.RecordingHapticsBackend();
        sea.host.host.GetSystem<Kesma.Platform.Services.HapticsSystem>()!.UseBackend(felt);
        sea.manager.SailButton();
        sea.StepSeconds(0.9);
        Assert.Empty(felt.impacts);
        sea.StepSeconds(0.3);
        Assert.Equal([Kesma.Platform.Services.HapticImpact.Medium], felt.impacts);
    }

    /// <summary>
    /// The character does stand in the dock here, so the refusal comes from the level. The 1.5 s
    /// wait outlasts a boarding.
    /// </summary>
    [Fact]
    public void With_no_ship_built_the_sail_press_is_refused()
    {
        using var sea = AtHomeDock(0);
        sea.manager.SailButton();
        sea.StepSeconds(1.5);
        Assert.False(sea.manager.playerOnShip);
        Assert.Null(sea.player.transform.parent);
    }
}
