using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Economy;
using Kesma.Content.Enemies;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// A sandy arena full of raiders for watching fights and taking frame figures: thirty of them roam in a
/// ring round the player, who stands in the middle with every tool and fights whatever comes close. The
/// nearest ones notice the player at once and chase it; the rest roam until the fight comes to them.
/// </summary>
public static class EnemyCampScene
{
    public const string name = "enemy-camp";

    /// <summary>The same arena with a player who neither fights nor dies, for the figures of roaming and chasing alone.</summary>
    public const string steadyName = "enemy-camp-steady";
    public const int raiders = 30;
    const float half = 22f;

    public static readonly Vector3 playerStart = new(0, 0, 0);

    public static void Build(SceneBuilder scene) => Build(scene, fights: true);

    public static void BuildSteady(SceneBuilder scene) => Build(scene, fights: false);

    static void Build(SceneBuilder scene, bool fights)
    {
        StageOneScene.Managers(scene);
        scene.Object("upgrades-manager").AddComponent<UpgradesManager>();
        scene.Object("unlock-manager").AddComponent<UnlockManager>();
        scene.Object("inventory-manager").AddComponent<PlayerInventoryManager>();
        var events = scene.Object("event-manager").AddComponent<EventManager>();
        events.mainIsland = scene.Object("player-respawn", new Vector3(0, 0, -half + 3f));
        events.shipResPos = scene.Object("ship-respawn", new Vector3(0, 0, -half - 6f)).transform;
        scene.Object("yard-unlocks").AddComponent<YardUnlocks>();
        ResourceHud.Build(scene);
        // Development scenes draw as fast as a stage does, without waiting for the display.
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;

        var ground = scene.Object("arena ground", new Vector3(0, -0.5f, 0));
        ground.transform.localScale = new Vector3(half * 2f, 1f, half * 2f);
        ground.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.sand, "arena ground"), ToonShader.Create(Color.white)).isStatic = true;
        var land = scene.Object("arena navigation").AddComponent<NavMeshSurface>();
        land.AddPolygon(new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) });
        land.obstacleClearance = StageOneScene.playerRadius;

        var player = StageOneScene.Player(scene, playerStart);
        StageOneScene.Cameras(scene, player);
        PlayerVitality.Build(scene, player);
        if (!fights)
        {
            player.root.GetComponent<PlayerAttackCoordinator>()!.enabled = false;
            player.root.GetComponent<UnitController>()!.maxHealth = float.MaxValue;
        }
        // Three rings just out of the raiders' sight of the player: their roaming brings them into it one by one.
        for (int i = 0; i < raiders; i++)
        {
            var ring = i % 3;
            var radius = 7.5f + ring * 5f;
            var angle = i * (MathF.PI * 2f / raiders) * 3f + ring * 0.4f;
            var at = new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius);
            EnemyCharacter.Build(scene, "raider " + (i + 1), at, angle * 180f / MathF.PI + 180f);
        }
        StageInterface.Build(scene, canvas => StageOneScene.Joystick(scene, canvas));
    }
}
