using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Islands;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The whole home island and the islands round it from high over the southern sea, without the bend of the
/// world, to judge the layout of a first game's walk: beach, grove, sites, paths, plateaus and the enemy camp.
/// </summary>
public static class IslandOverviewScene
{
    public const string name = "island-overview";

    public static void Build(SceneBuilder scene)
    {
        var layout = StageOneIsland.Build(scene);
        GatherableStandIns.Build(scene, layout.gatherables);

        var camera = scene.Object("overview camera", new Vector3(4f, 78f, -78f));
        camera.transform.LookAt(new Vector3(4f, 0f, 6f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearColor = Palette.skyTop;
        SunnyAmbiance.Add(camera, linearFogStart: 120f, linearFogDepth: 120f);
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;
    }
}
