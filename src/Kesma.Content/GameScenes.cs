/*
 * Ties scene names to the methods that build them. Create registers the sounds, then fills a new
 * registry with the entry scene and the first stage through Add and the development scenes through
 * AddDevelopment. It passes the build methods on without calling them, so no scene is built here.
 */
using Kesma.Content.Audio;
using Kesma.Content.Development;
using Kesma.Content.Scenes;
using Kesma.Platform.Scenes;

namespace Kesma.Content;

/// <summary>The game's scenes: the entry scene first, then the stages, and the development scenes beside them.</summary>
public static class GameScenes
{
    public const string entryScene = "entry";

    public static SceneRegistry Create()
    {
        // Scene builders read GameSounds while wiring components, as the raider's sword does, so
        // the sounds are registered before a registry exists to build from.
        GameSounds.Register();
        var registry = new SceneRegistry();
        // To add a scene, pass its build method itself, without calling it; it must accept the
        // scene builder as its argument.
        registry.Add(entryScene, EntryScene.Build);
        registry.Add(StageOneScene.name, StageOneScene.Build);
        registry.AddDevelopment("look-book", LookBookScene.Build);
        registry.AddDevelopment(TestBenchScene.name, TestBenchScene.Build);
        registry.AddDevelopment(ResourceCounterScene.name, ResourceCounterScene.Build);
        registry.AddDevelopment(AttackYardScene.name, AttackYardScene.Build);
        registry.AddDevelopment(SpendAreaScene.name, SpendAreaScene.Build);
        // One scene class can offer several variants, each needing its own name beside its own
        // build method.
        registry.AddDevelopment(SpendAreaScene.rampName, SpendAreaScene.BuildRamp);
        registry.AddDevelopment(UpgradeButtonScene.name, UpgradeButtonScene.Build);
        registry.AddDevelopment(ArtPreviewScene.name, ArtPreviewScene.Build);
        registry.AddDevelopment(GatheringScene.name, GatheringScene.Build);
        registry.AddDevelopment(EnemyCampScene.name, EnemyCampScene.Build);
        registry.AddDevelopment(EnemyCampScene.steadyName, EnemyCampScene.BuildSteady);
        // These two names are made from the base name plus a suffix, so renaming the base scene
        // renames them too.
        registry.AddDevelopment(ArtPreviewScene.name + "-overview", ArtPreviewScene.BuildOverview);
        registry.AddDevelopment(ArtPreviewScene.name + "-closeup", ArtPreviewScene.BuildCloseUp);
        registry.AddDevelopment(IslandOverviewScene.name, IslandOverviewScene.Build);
        registry.AddDevelopment(NavalFightScene.name, NavalFightScene.Build);
        registry.AddDevelopment(NavalFightScene.crowdName, NavalFightScene.BuildCrowd);
        registry.AddDevelopment(SeaTrialScene.name, SeaTrialScene.Build);
        registry.AddDevelopment(SeaTrialScene.sailingName, SeaTrialScene.BuildSailing);
        registry.AddDevelopment(SeaTrialScene.lapsName, SeaTrialScene.BuildLaps);
        registry.AddDevelopment(ShipHullsScene.name, ShipHullsScene.Build);
        registry.AddDevelopment(ArchipelagoScene.name, ArchipelagoScene.Build);
        registry.AddDevelopment(ArchipelagoScene.closeUpName, ArchipelagoScene.BuildCloseUp);
        // BuildBoxField takes more than the scene, so a lambda fills in the rest. The two entries
        // differ only in isStatic; keep their 2000 equal if they are to be compared.
        registry.AddDevelopment("look-book-boxes", s => LookBookScene.BuildBoxField(s, 2000));
        registry.AddDevelopment("look-book-moving-boxes", s => LookBookScene.BuildBoxField(s, 2000, isStatic: false));
        return registry;
    }
}
