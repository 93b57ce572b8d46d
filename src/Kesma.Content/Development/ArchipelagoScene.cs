using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Content.Scenes;
using Kesma.Game.Framework;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The first stage as it is played, seen by a camera of its own: the whole archipelago from high over the
/// southern sea without the bend of the world or its fog, to judge where the islands, reefs and channels lie;
/// or one outer island close up from off its dock, as a ship comes in.
/// </summary>
public static class ArchipelagoScene
{
    public const string name = "archipelago";
    public const string closeUpName = "archipelago-closeup";

    public static void Build(SceneBuilder scene) =>
        Build(scene, new Vector3(-10f, 250f, -200f), new Vector3(-10f, 0f, -5f), fogStart: 300f);

    public static void BuildCloseUp(SceneBuilder scene)
    {
        var island = SeaLayout.fernwood;
        var dock = SeaLayout.fernwoodDock;
        var from = dock.foot with { Y = 0f } + SeaLayout.Bearing(dock.yawDegrees) * 30f + SeaLayout.Right(dock.yawDegrees) * 12f + new Vector3(0f, 20f, 0f);
        Build(scene, from, island.centre + new Vector3(0f, 1f, 0f), fogStart: 80f);
    }

    static void Build(SceneBuilder scene, Vector3 from, Vector3 at, float fogStart)
    {
        StageOneScene.Build(scene);
        var ambiance = new List<AmbianceManager>();
        scene.scene.FindComponents(ambiance, includeInactive: true);
        foreach (var a in ambiance)
        {
            a.linearFogStart = fogStart;
            a.linearFogDepth = fogStart;
        }
        var bends = new List<WorldBending>();
        scene.scene.FindComponents(bends, includeInactive: true);
        foreach (var b in bends) b.bendAmount = 0f;

        // Seen from afar every island is awake, as it is when the player comes to it.
        var sleepers = new List<IslandSleeper>();
        scene.scene.FindComponents(sleepers, includeInactive: true);
        foreach (var sleeper in sleepers) sleeper.wakeDistance = float.MaxValue / 4f;

        var camera = scene.Object("archipelago camera", from);
        camera.transform.LookAt(at);
        camera.AddComponent<VirtualCamera>().priority = 500;
    }
}
