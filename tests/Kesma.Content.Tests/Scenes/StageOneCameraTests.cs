using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>The follow camera over the home island: high behind the player, looking north, the next thing to do in the picture.</summary>
[Collection("Serial")]
public sealed class StageOneCameraTests
{
    /// <summary>The island's places, from a build of the island alone: the same every time it is built.</summary>
    static IslandLayout Layout()
    {
        IslandLayout? layout = null;
        using (TestHost.Start(scene => layout = StageOneIsland.Build(scene))) { }
        return layout!;
    }

    static TestHost Started()
    {
        var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        t.StepSeconds(1.5);
        return t;
    }

    /// <summary>Whether a point is inside the picture, away from its very edges (where the joystick and the counters sit).</summary>
    static bool InView(Vector3 world, out Vector3 screen)
    {
        screen = CameraManager.instance.mainCam.WorldToScreenPoint(world);
        return screen.Z > 0 && screen.X > 0.04f * Screen.width && screen.X < 0.96f * Screen.width
            && screen.Y > 0.04f * Screen.height && screen.Y < 0.96f * Screen.height;
    }

    [Fact]
    public void From_the_landing_beach_the_camera_looks_north_from_high_behind()
    {
        using var t = Started();
        var cam = CameraManager.instance.mainCam.transform;
        var forward = cam.forward;
        float elevation = MathF.Asin(-forward.Y) * 180f / MathF.PI;
        Assert.InRange(elevation, 45f, 55f);
        var flat = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        Assert.True(flat.Y > 0.99f, $"the camera looks along {flat}, not north");
    }

    [Theory]
    // At the start: the welcome ring, the axe, the first trees of the grove and the beach rock are in the picture.
    [InlineData("respawn", "first-site")]
    [InlineData("respawn", "axe pickup")]
    [InlineData("respawn", "nearest round tree")]
    [InlineData("respawn", "nearest grey rock")]
    // At the axe: the grove and the pickaxe site ahead.
    [InlineData("axe pickup", "pickaxe site")]
    // At the pickaxe site: the grove on one side, the grey rocks on the other, the trading post ahead.
    [InlineData("pickaxe site", "nearest round tree")]
    [InlineData("pickaxe site", "nearest grey rock")]
    [InlineData("pickaxe site", "trading post")]
    // At the ship site: the dock.
    [InlineData("ship site", "dock")]
    public void Standing_at_one_place_the_next_is_in_the_picture(string standing, string next)
    {
        var layout = Layout();
        using var t = Started();
        var at = layout.pointsOfInterest[standing];
        Assert.True(AgentMover.instance.GetComponent<NavAgent>()!.Warp(at));
        t.StepSeconds(2);
        var target = next switch
        {
            "nearest round tree" => Nearest(ResourceType.Lumber1),
            "nearest grey rock" => Nearest(ResourceType.Stone1),
            _ => layout.pointsOfInterest[next],
        };
        Vector3 Nearest(ResourceType kind) =>
            layout.gatherables.Where(g => g.kind == kind).MinBy(g => Vector3.Distance(g.position, at)).position;
        Assert.True(InView(target + new Vector3(0, 0.5f, 0), out var screen), $"{next} at {target} is off the picture from {standing}: {screen}");
    }
}
