using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Content.Sea;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using Xunit.Abstractions;

namespace Kesma.Content.Tests.Sea;

/// <summary>
/// Stage one at sea, driven headless with a finger only: walk into the home dock, press the sail button, hop
/// aboard, row out with the floating joystick (thrust, a turn, backing when the stick points behind the bow),
/// through the first wall's channel to Fernwood's dock, press the get-out button, hop ashore and walk.
/// </summary>
[Collection("Serial")]
public sealed class SailingScenarioTests(ITestOutputHelper output)
{
    static TestHost StageWithShip(int shipLevel)
    {
        var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        t.TapAt(t.Pixels(0.5f, 0.5f));
        Assert.True(GameManager.instance.isLevelActive);
        // The shipwright's level, as the site sets it when a level is paid.
        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, shipLevel);
        t.Step();
        return t;
    }

    static ShipManager Manager => ShipManager.instance;
    static Transform Ship => ShipManager.instance.ship;
    static RigidBody ShipBody => ShipManager.instance.shipRb;
    static Vector3 PlayerAt => AgentMover.instance.transform.position;

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The screen direction of a drag that asks for <paramref name="ground"/> as the camera shows it.</summary>
    static Vector2 ScreenDirectionOf(Vector3 ground)
    {
        var cam = CameraManager.instance.mainCam.transform;
        var f = Vector3.Normalize(cam.forward with { Y = 0 });
        var r = Vector3.Normalize(cam.right with { Y = 0 });
        return Vector2.Normalize(new Vector2(Vector3.Dot(ground, r), Vector3.Dot(ground, f)));
    }

    /// <summary>A held finger on the floating joystick, pushed fully along a ground direction each frame while <paramref name="keepGoing"/> holds.</summary>
    static void Steer(TestHost t, Func<Vector3?> direction, double maxSeconds, string what) => Steer(t, direction, maxSeconds, () => what);

    static void Steer(TestHost t, Func<Vector3?> direction, double maxSeconds, Func<string> what)
    {
        var centre = t.Pixels(0.5f, 0.35f);
        t.FingerDown(centre);
        t.Step(2);
        var frames = 0;
        while (direction() is { } ground)
        {
            // Full deflection far off, easing off within a dozen units, as a player noses in.
            var push = Math.Clamp(ground.Length() / 12f, 0.3f, 1f) * 0.2f;
            t.FingerMove(centre + ScreenDirectionOf(ground) * push * Screen.width);
            t.Step();
            if (++frames > maxSeconds / t.frameTime)
                throw new TimeoutException($"{what()}: stuck with the ship at {Ship.position} and the player at {PlayerAt}.");
        }
        t.FingerUp();
        t.Step();
    }

    static void WalkTo(TestHost t, Vector3 goal, float within) =>
        Steer(t, () => Flat(PlayerAt, goal) > within ? goal - PlayerAt : null, 30, $"walking to {goal}");

    static void SailThrough(TestHost t, Vector3[] waypoints, float within, double maxSeconds)
    {
        var next = 0;
        Steer(t, () =>
        {
            while (next < waypoints.Length && Flat(Ship.position, waypoints[next]) <= within) next++;
            return next < waypoints.Length ? waypoints[next] - Ship.position : null;
        }, maxSeconds, () => $"sailing to waypoint {next} at {waypoints[Math.Min(next, waypoints.Length - 1)]}");
    }

    /// <summary>A point at sea by its bearing and distance from the home island's centre.</summary>
    static Vector3 AtSea(float bearing, float distance) => SeaLayout.Bearing(bearing) * distance;

    static void BoardAtHome(TestHost t)
    {
        var dock = SeaLayout.homeDock;
        // Start a few steps up the beach from the dock's land end and walk in with the finger.
        var approach = dock.playerLandPoint - SeaLayout.Bearing(dock.yawDegrees) * 7f;
        AgentMover.instance.GetComponent<NavAgent>()!.Warp(approach);
        t.Step(2);
        Assert.False(Manager.sailButton.targetAlpha > 0f);
        WalkTo(t, dock.playerLandPoint, 0.8f);
        t.Step(20);
        Assert.Equal("dock home", Manager.islandFound?.name);
        t.Tap(Manager.sailButton);
        Assert.True(Manager.playerOnShip);
    }

    [Fact]
    public void The_player_boards_at_home_sails_to_fernwood_lands_and_walks()
    {
        using var t = StageWithShip(1);
        BoardAtHome(t);

        // The hop: up about five units over the water and down onto the seat of hull 1.
        var highest = float.MinValue;
        for (var i = 0; i < 75; i++)
        {
            t.Step();
            highest = MathF.Max(highest, PlayerAt.Y);
        }
        Assert.InRange(highest, 4f, 6.5f);
        Assert.Same(Manager.playerSeats[0].transform, AgentMover.instance.transform.parent);
        Assert.True(Manager.playerShipController.enabled);
        Assert.False(ShipBody.isKinematic);

        // Thrust: the stick along the bow builds speed along it.
        var bow = Ship.forward;
        var start = Time.gameTime;
        Steer(t, () => Time.gameTime - start < 3 ? bow * 20f : null, 5, "thrusting");
        Assert.True(Vector3.Dot(ShipBody.velocity, Ship.forward) > 3f, $"speed {ShipBody.velocity}");

        // Turning: a stick at right angles swings the bow round towards it.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Ship.forward));
        var before = Ship.forward;
        start = Time.gameTime;
        Steer(t, () => Time.gameTime - start < 1.5 ? right * 20f : null, 3, "turning");
        Assert.True(Vector3.Dot(Ship.forward, right) > Vector3.Dot(before, right) + 0.3f, $"bow {Ship.forward}, asked {right}");

        // Backing: a stick straight behind the bow reverses the thrust.
        var behind = -Ship.forward;
        start = Time.gameTime;
        var backed = false;
        Steer(t, () =>
        {
            backed |= Vector3.Dot(ShipBody.velocity, Ship.forward) < -0.5f;
            return Time.gameTime - start < 4 && !backed ? behind * 20f : null;
        }, 6, "backing");
        Assert.True(backed, "the ship never moved astern");

        // Out of the home waters through the first wall's channel (open at level 1), into Fernwood's water.
        var channel = (SeaLayout.channelInner + SeaLayout.channelOuter) / 2f;
        var fernwood = SeaLayout.fernwoodDock;
        SailThrough(t,
        [
            AtSea(150f, channel - 2f), AtSea(SeaLayout.reefBearings[1], channel), AtSea(190f, channel + 6f),
            fernwood.shipParkPoint + SeaLayout.Bearing(fernwood.yawDegrees) * 6f, fernwood.shipParkPoint,
        ], within: 6f, maxSeconds: 150);
        // Into the dock's reach, slowly, as a player noses in.
        Steer(t, () => Manager.islandFound == null ? fernwood.shipParkPoint - Ship.position : null, 30, "docking");
        t.Step(10);
        Assert.Equal("dock Fernwood", Manager.islandFound?.name);
        Assert.True(Manager.getOutButton.targetAlpha == 1f);

        t.Tap(Manager.getOutButton);
        Assert.False(Manager.playerOnShip);
        t.StepSeconds(2.2);
        Assert.True(AgentMover.instance.transform.parent == null, $"still seated at {PlayerAt}, found {Manager.islandFound?.name}");
        Assert.True(Flat(PlayerAt, fernwood.playerLandPoint) < 0.3f, $"landed at {PlayerAt}");
        Assert.True(ShipBody.isKinematic);
        Assert.True(Flat(Ship.position, fernwood.shipParkPoint) < 0.2f, $"parked at {Ship.position}");

        // Ashore on Fernwood the finger walks the character again.
        var inland = fernwood.playerLandPoint - SeaLayout.Bearing(fernwood.yawDegrees) * 5f;
        WalkTo(t, inland, 1f);
        output.WriteLine($"landed and walked to {PlayerAt} at {Time.gameTime:F1} s");
    }

    [Fact]
    public void A_wall_holds_a_ship_below_its_level_asks_for_a_better_one_and_opens_when_the_ship_is_upgraded()
    {
        using var t = StageWithShip(1);
        BoardAtHome(t);
        t.StepSeconds(2.2);
        var channel = (SeaLayout.channelInner + SeaLayout.channelOuter) / 2f;
        var wall = SeaLayout.walls[1];
        var beyond = AtSea(SeaLayout.reefBearings[2] + 14f, channel + 4f);
        var hint = UIManager.instance.upgradeShipToPass;

        // Through the open first wall and round to the second one, which a level-1 ship cannot pass.
        SailThrough(t, [AtSea(150f, channel - 2f), AtSea(SeaLayout.reefBearings[1], channel), AtSea(SeaLayout.reefBearings[2] - 12f, channel)], 6f, 150);
        var asked = false;
        var start = Time.gameTime;
        Steer(t, () =>
        {
            asked |= hint.targetAlpha == 1f;
            return Time.gameTime - start < 12 ? beyond - Ship.position : null;
        }, 15, "pushing at the second wall");
        Assert.True(asked, "the wall never asked for a better ship");
        Assert.True(SeaLayout.WaterOf(Ship.position) == 1, $"the ship got through to {Ship.position}");

        UpgradesManager.instance.SetLevelAndUpgrade(UpgradeableType.Ship, 2);
        t.Step();
        Assert.False(SceneManager.Find("sea wall 1")!.activeSelf);
        Steer(t, () => Flat(Ship.position, beyond) > 4f ? beyond - Ship.position : null, 40, "through the opened wall");
        Assert.Equal(2, SeaLayout.WaterOf(Ship.position));
        Assert.True(SceneManager.Find("sea wall 2")!.activeSelf, "the third wall still stands for level 3");
    }

    [Fact]
    public void A_stick_held_at_the_island_runs_the_hull_onto_the_coast_wall_and_no_further()
    {
        using var t = StageWithShip(3);
        BoardAtHome(t);
        t.StepSeconds(2.2);
        var nearest = float.MaxValue;
        var start = Time.gameTime;
        Steer(t, () =>
        {
            nearest = MathF.Min(nearest, SeaLayout.home.OffShore(Ship.position));
            return Time.gameTime - start < 10 ? -Ship.position with { Y = 0f } : null;
        }, 12, "ramming the home island");
        // The hull's half-width stays off the wall, which stands a little beyond the waterline.
        Assert.True(nearest > 0f, $"the hull came {-nearest:F1} units up onto the beach");
    }
}
