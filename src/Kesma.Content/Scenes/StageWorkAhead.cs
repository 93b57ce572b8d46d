using Kesma.Content.Economy;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Scenes;

/// <summary>
/// What building a stage does that needs nothing of the scene, for spare threads to do while the host and the
/// scene are made: the islands' meshes (which the stage's build takes over), the compiled clone plans of the
/// component types its pooled and cloned templates hold, the HUD's painted pictures and the characters' shared
/// animator. The rest lands in shared caches the build reads (each safe across threads), so the stage comes out
/// the same whichever thread got there first.
/// </summary>
public static class StageWorkAhead
{
    /// <summary>The component types stage one clones while it is built and warms its pools, in the order met.</summary>
    public static readonly Type[] clonedComponentTypes =
    [
        typeof(Kesma.Platform.Interface.RectTransform),
        typeof(Kesma.Platform.Interface.Image),
        typeof(Kesma.Platform.Rendering.ContactShadow),
        typeof(Kesma.Game.Combat.CollectableController),
        typeof(Kesma.Platform.Rendering.MeshRenderer),
        typeof(Kesma.Game.Combat.Projectile),
        typeof(Kesma.Platform.Physics.RigidBody),
        typeof(Kesma.Platform.Physics.SphereCollider),
        typeof(ResourceVisual),
        typeof(Sea.NavalZonePulse),
        typeof(Kesma.Game.Sea.Cannonball),
        typeof(Sea.NavalBallEffects),
        typeof(Sea.NavalBallSplash),
        typeof(Kesma.Platform.Rendering.ParticleEffect),
        typeof(Sea.EnemyShipSinking),
        typeof(SpenderCanvasUIElement),
        typeof(Kesma.Platform.Interface.TextLabel),
        typeof(Kesma.Platform.Interface.Button),
        typeof(TraderUIElement),
    ];

    /// <summary>Starts the work on the thread pool; nothing waits for it, and the build does any of it not done yet itself.</summary>
    public static Task Start()
    {
        StageOneScene.ShapeIslandsAhead();
        return Task.WhenAll(
            Task.Run(static () => ClonePlans.Compile(clonedComponentTypes)),
            Task.Run(PaintPictures),
            Task.Run(static () => Characters.CharacterAnimations.CreateController()));
    }

    /// <summary>The resource counters' icons and the upgrade cards' pictures, in the order the build asks for them.</summary>
    public static void PaintPictures()
    {
        foreach (var type in Enum.GetValues<ResourceType>()) ResourceIcons.For(type);
        foreach (var type in Enum.GetValues<UpgradeableType>()) ToolPictures.Of(type);
    }
}
