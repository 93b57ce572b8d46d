/*
 * Checks the stage as it is actually built, reading almost everything through the static
 * ShipManager.instance. Each test starts its own host through Stage, steps it by hand so that
 * scripts and physics can catch up, and disposes it at the end. Some tests only compare the built
 * objects with the SeaLayout and ShipHulls tables, while others board, sail, land or die and then
 * check the state left behind. Since the managers are statics shared by the whole process, the
 * class belongs to the "Serial" collection and must not run beside another test of that
 * collection.
 */
using System.Numerics;
using Kesma.Content.Audio;
using Kesma.Content.Characters;
using Kesma.Content.Islands;
using Kesma.Content.Sea;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Sea;

/// <summary>What stage one puts to sea: the ship's hulls and seats, its docks, its walls, its cameras, and its juice.</summary>
[Collection("Serial")]
public sealed class PlayerShipSceneTests
{
    /// <summary>
    /// Returns a running stage that the caller must dispose. The tap in the middle of the screen
    /// comes before the ship's level is set, and the last step lets the change take hold before
    /// anything is asserted.
    /// </summary>
    static TestHost Stage(int shipLevel = 0)
    {
        var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        t.TapAt(t.Pixels(0.5f, 0.5f));
        // Level 0 skips the upgrade altogether and leaves the ship unbuilt, the state in which the
        // hull holder is hidden and the walls all stand.
        if (shipLevel > 0) UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, shipLevel);
        t.Step();
        return t;
    }

    /// <summary>
    /// Looked up on each use, so it follows the stage now running instead of holding on to a
    /// manager from an earlier one.
    /// </summary>
    static ShipManager Manager => ShipManager.instance;

    /// <summary>
    /// Tests the point in the box's own space, so a dock turned to any heading needs no special
    /// care. A point exactly on a face counts as inside: with a size of 4 along X the half is 2, so
    /// a local X of 2 passes and 2.1 fails.
    /// </summary>
    static bool BoxHolds(BoxCollider box, Vector3 world)
    {
        var local = box.transform.InverseTransformPoint(world) - box.center;
        var half = box.size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    [Fact]
    public void The_ship_manager_reaches_everything_it_switches()
    {
        using var t = Stage();
        var m = Manager;
        Assert.NotNull(m.ship);
        Assert.Same(AgentMover.instance.transform, m.player);
        Assert.Equal(ShipHulls.levels, m.playerSeats.Length);
        Assert.All(m.playerSeats, Assert.NotNull);
        Assert.NotNull(m.sailButton);
        Assert.NotNull(m.getOutButton);
        Assert.NotNull(m.bendingController);
        Assert.NotNull(m.shipCamController);
        Assert.Same(m.ship.sceneObject.GetComponent<PlayerShipController>(), m.playerShipController);
        Assert.Same(m.ship.sceneObject.GetComponent<ShipLevelController>(), m.shipLevelController);
        Assert.NotNull(m.animator);
        Assert.NotNull(m.playerAttackCoordinator);
        // InRange accepts both ends, so the +1 and -1 keep this camera strictly between the two:
        // it beats the ship's camera ashore and loses to it once that one is raised to the sailing
        // priority.
        Assert.InRange(m.playerCam.priority, ShipManager.landedPriority + 1, ShipManager.sailingPriority - 1);
        Assert.Equal(ShipManager.landedPriority, m.shipCam.priority);
        // The player's ship carries the agent mover only as its mark, and its unit for enemy ships.
        Assert.False(m.ship.sceneObject.GetComponent<ShipAgentMover>()!.enabled);
        Assert.Same(ShipAgentMover.instance, m.ship.sceneObject.GetComponent<ShipAgentMover>());
        Assert.Same(ShipPosition.instance, m.ship.sceneObject.GetComponent<ShipPosition>());
        Assert.NotNull(m.ship.sceneObject.GetComponent<Kesma.Game.Combat.UnitController>());
    }

    [Fact]
    public void Every_level_has_its_hull_with_one_capsule_and_its_seat_and_no_hull_shows_before_the_ship_is_built()
    {
        using var t = Stage();
        var levels = Manager.shipLevelController;
        // The meshes are indexed by the level itself, hence one entry more than there are levels,
        // while the seats count from zero: level 1 is shipMeshes[1] but playerSeats[0].
        Assert.Equal(ShipHulls.levels + 1, levels.shipMeshes.Count);
        Assert.False(levels.meshHolder.activeSelf);
        for (var level = 1; level <= ShipHulls.levels; level++)
        {
            var hull = levels.shipMeshes[level];
            var capsules = new List<CapsuleCollider>();
            // The holder above the hulls is inactive at this point, so the search has to include
            // inactive objects to find the capsules.
            hull.GetComponentsInChildren(capsules, includeInactive: true);
            Assert.Single(capsules);
            Assert.True(Manager.playerSeats[level - 1].transform.IsChildOf(hull.transform), $"seat {level} rides on hull {level}");
            // Each level is bigger than the one before.
            if (level > 1) Assert.True(capsules[0].height > ShipHulls.Of(level - 1).length - 0.01f);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Parked_at_any_dock_the_seated_character_is_inside_that_docks_trigger(int level)
    {
        using var t = Stage(level);
        var docks = new List<Dock>();
        SceneManager.FindComponents(docks);
        // Without this count an empty list would let the loop below pass with no dock checked.
        Assert.Equal(SeaLayout.docks.Length, docks.Count);
        var seat = Manager.playerSeats[level - 1].transform;
        // The seat's place relative to the ship is taken once and replayed at each park point, so
        // the ship itself never has to be moved.
        var seatOnShip = Manager.ship.InverseTransformPoint(seat.position);
        foreach (var dock in docks)
        {
            var box = dock.playerCollisionSignaller.GetComponent<BoxCollider>()!;
            var park = dock.shipParkPoint;
            // X and Z come from the park point, while the height stays that of the seat as it is
            // now.
            var seated = park.TransformPoint(seatOnShip) with { Y = seat.position.Y };
            Assert.True(BoxHolds(box, seated), $"{dock.name}: a seated character at {seated} is outside the trigger");
            Assert.True(BoxHolds(box, dock.playerLandPoint.position), $"{dock.name}: the landing point is outside the trigger");
            // The hop between them stays inside too, so boarding never leaves the dock and comes back.
            var top = Vector3.Lerp(seated, dock.playerLandPoint.position, 0.5f) + new Vector3(0, ShipManager.hopHeight, 0);
            // The midpoint raised by the full hop height stands for the peak of the arc, where a
            // trigger that is too low would lose the character.
            Assert.True(BoxHolds(box, top), $"{dock.name}: the top of the hop leaves the trigger");
        }
    }

    [Fact]
    public void The_walls_stand_in_the_layouts_order_and_each_names_the_level_that_opens_it()
    {
        using var t = Stage();
        var walls = Manager.shipLevelController.invisibleWalls;
        Assert.Equal(SeaLayout.walls.Length, walls.Length);
        for (var i = 0; i < walls.Length; i++)
        {
            var data = SeaLayout.walls[i];
            // Order in the table carries meaning: wall 0 opens at ship level 1, wall 1 at level 2,
            // and so on. Reordering the entries breaks this.
            Assert.Equal(i + 1, data.opensAtShipLevel);
            var wall = walls[i].wallMesh.transform;
            // Only the position on the water plane is compared, so a wall may sit at any height.
            Assert.True(Vector2.Distance(new(wall.position.X, wall.position.Z), new(data.centre.X, data.centre.Z)) < 0.01f);
            Assert.True(walls[i].wallMesh.sceneObject.activeInHierarchy && walls[i].wallCollider.enabled);
            var labels = new List<TextLabel>();
            wall.sceneObject.GetComponentsInChildren(labels);
            Assert.Contains(labels, l => l.text == SeaWalls.SignText(i + 1));
        }
    }

    [Fact]
    public void Only_the_ships_hull_reaches_a_walls_asking_volume_and_the_character_never_bumps_its_own_ship()
    {
        using var t = Stage();
        // Expects "ignored" for each of the 32 layers except the ship's, the asking layer itself
        // included, so two asking volumes do not meet either.
        for (var layer = 0; layer < 32; layer++)
            Assert.Equal(layer != PlayerShip.shipLayer, PhysicsSettings.GetIgnoreLayerCollision(SeaWalls.askLayer, layer));
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(PlayerShip.shipLayer, PlayerCharacter.playerLayer));
        Assert.False(PhysicsSettings.GetIgnoreLayerCollision(PlayerShip.shipLayer, SeaBounds.layer));
    }

    [Fact]
    public void Boarding_and_landing_each_splash_once_and_a_moving_ship_leaves_a_wake_that_a_parked_one_does_not()
    {
        using var t = Stage(2);
        var heard = new RecordingAudioBackend();
        // The recorder goes in before boarding, so sounds from the stage's start are not counted.
        t.host.GetSystem<AudioSystem>()!.UseBackend(heard);
        var wake = Manager.ship.sceneObject.GetComponentInChildren<ParticleEffect>()!;
        AgentMover.instance.GetComponent<NavAgent>()!.Warp(SeaLayout.homeDock.playerLandPoint);
        // The warp replaces the walk to the dock, and these steps give the dock time to notice the
        // character before the sail button is used.
        t.Step(10);
        Assert.Equal(0, wake.particleCount);

        Manager.SailButton();
        t.StepSeconds(1.3);
        Assert.Single(heard.effects, s => s.name == GameSounds.splash);

        // Full ahead for a few seconds: foam trails behind.
        Manager.playerShipController.enabled = false;
        // With the player's controller switched off, the test drives the ship directly and needs
        // no finger on the stick.
        var steering = Manager.ship.sceneObject.GetComponent<ShipController>()!;
        steering.SetTargetThrottle(1f);
        t.StepSeconds(4);
        Assert.True(wake.particleCount > 5, $"{wake.particleCount} puffs");
        // The dot product below measures how far a puff lies ahead of this point, two units behind
        // the ship's origin. A puff 1.8 behind the origin gives 0.2 and passes, one only 1 behind
        // gives 1 and fails.
        var stern = Manager.ship.position - Manager.ship.forward * 2f;
        foreach (var p in wake.particles)
        {
            Assert.True(Vector3.Dot(p.position - stern, Manager.ship.forward) < 0.5f, "the foam is astern");
            Assert.InRange(p.position.Y, 0.01f, 0.2f); // lying on the water, not flying off it or sunk under it
        }
        Assert.All(wake.bursts, b => Assert.True(b.flat, "foam is drawn as discs on the water"));

        // Back into the dock and ashore.
        Manager.ship.position = SeaLayout.homeDock.shipParkPoint;
        steering.SetTargetThrottle(0f);
        t.Step(10);
        Manager.GetOutButton();
        t.StepSeconds(2.3);
        Assert.False(Manager.playerOnShip);
        // The same recorder is still in use, so two means boarding's splash plus one for landing.
        Assert.Equal(2, heard.effects.Count(s => s.name == GameSounds.splash));
        t.StepSeconds(3);
        // The wait lets the old puffs die out, and a zero then shows that the parked ship adds no
        // new ones.
        Assert.Equal(0, wake.particleCount);
    }

    [Fact]
    public void The_hull_model_rocks_while_its_capsule_stays_put_on_the_body()
    {
        using var t = Stage(1);
        var hull = Manager.shipLevelController.shipMeshes[1].transform;
        var model = hull.Find("hull 1 model")!;
        var capsule = Manager.shipLevelController.activeCollider!.transform;
        var heights = new List<float>();
        // Local positions leave out any movement of the ship as a whole, so only motion relative
        // to the parent counts.
        var capsuleAt = capsule.localPosition;
        for (var i = 0; i < 120; i++)
        {
            t.Step();
            heights.Add(model.localPosition.Y);
        }
        Assert.True(heights.Max() - heights.Min() > 0.05f, "the hull bobs");
        Assert.Equal(capsuleAt, capsule.localPosition);
    }

    [Fact]
    public void A_death_at_sea_brings_the_character_back_ashore_on_foot_with_the_land_controls()
    {
        using var t = Stage(1);
        AgentMover.instance.GetComponent<NavAgent>()!.Warp(SeaLayout.homeDock.playerLandPoint);
        t.Step(10);
        Manager.SailButton();
        // Long enough for the hop to end, after which the character is parented to its seat.
        t.StepSeconds(2.2);
        Assert.NotNull(AgentMover.instance.transform.parent);

        var unit = AgentMover.instance.GetComponent<Kesma.Game.Combat.UnitController>()!;
        unit.TakeDamage(unit.maxHealth * 10f);
        // No step runs between the damage and these checks, so the return to land controls must
        // happen within the TakeDamage call itself.
        Assert.False(Manager.playerOnShip);
        Assert.Null(AgentMover.instance.transform.parent);
        Assert.False(Manager.playerShipController.enabled);
        Assert.True(Manager.shipRb.isKinematic);
        Assert.Equal(ShipManager.landedPriority, Manager.shipCam.priority);

        // Gives the respawn time to finish before the places of character and ship are compared.
        t.StepSeconds(6);
        Assert.False(unit.isDead);
        var respawn = Kesma.Game.Combat.EventManager.instance.mainIsland.transform.position;
        Assert.True(Vector2.Distance(new(respawn.X, respawn.Z), new(AgentMover.instance.transform.position.X, AgentMover.instance.transform.position.Z)) < 0.5f);
        var ship = Manager.ship.position;
        Assert.True(Vector2.Distance(new(SeaLayout.shipRespawnPoint.X, SeaLayout.shipRespawnPoint.Z), new(ship.X, ship.Z)) < 0.5f,
            $"the ship came back at {ship}, not off the home dock");
        Assert.True(AgentMover.instance.enabled && AgentMover.instance.GetComponent<NavAgent>()!.enabled);
    }

    [Fact]
    public void The_key_presses_only_the_button_a_dock_is_offering()
    {
        using var t = Stage(1);
        t.TapKey(SailButtons.key);
        t.Step(5);
        Assert.False(Manager.playerOnShip); // on the landing beach, far from any dock

        AgentMover.instance.GetComponent<NavAgent>()!.Warp(SeaLayout.homeDock.playerLandPoint);
        t.Step(30);
        t.TapKey(SailButtons.key);
        Assert.True(Manager.playerOnShip);
        // Lets the hop finish, so the second press is made by a seated character.
        t.StepSeconds(2.2);
        // Still inside the home dock, but the get-out button waits for the next dock entered.
        t.TapKey(SailButtons.key);
        Assert.True(Manager.playerOnShip);
    }
}
