using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Economy;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The resource counter tester: the stage HUD over a patch of sand, with gains and spends arriving by
/// themselves, to look at the icons, the punches, the flights and the three-counter rule.
/// </summary>
public static class ResourceCounterScene
{
    public const string name = "resource-counters";

    public static void Build(SceneBuilder scene)
    {
        scene.Object("game-manager").AddComponent<GameManager>();
        var camera = scene.Object("camera", new Vector3(0, 9, -9));
        var cam = camera.AddComponent<Kesma.Platform.Rendering.Camera>();
        cam.fieldOfView = 50f;
        cam.clearColor = Palette.skyTop;
        camera.transform.LookAt(Vector3.Zero);
        scene.Object("camera-manager").AddComponent<CameraManager>().mainCam = cam;
        SunnyAmbiance.Add(scene.Object("ambiance"), linearFogStart: 40f, linearFogDepth: 60f);

        var ground = scene.Object("sand", new Vector3(0, -0.5f, 0));
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
        ground.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.sand, "tester sand"), ToonShader.Create(Color.white)).isStatic = true;
        var source = scene.Object("gain source", new Vector3(-1.5f, 0.5f, 0));
        source.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.wood, "tester crate"), ToonShader.Create(Color.white));
        var site = scene.Object("spend target", new Vector3(2.5f, 0.2f, 1));
        site.transform.localScale = new Vector3(1.5f, 0.4f, 1.5f);
        site.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.stone, "tester site"), ToonShader.Create(Color.white));

        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        scene.Object("inventory-manager").AddComponent<PlayerInventoryManager>();
        ResourceHud.Build(scene);

        var driver = scene.Object("driver").AddComponent<ResourceCounterDriver>();
        driver.source = source;
        driver.spendTarget = site;
    }
}
