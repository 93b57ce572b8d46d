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
        TesterBackdrop.Build(scene);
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
