using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Characters;
using Kesma.Content.Services;
using Kesma.Game.Combat;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Enemies;

/// <summary>
/// Makes the player's character mortal: its unit, its death and respawn, a health bar over its head, and a
/// body that falls onto its back and lies still while dead.
/// </summary>
public static class PlayerVitality
{
    public static PlayerDeathHandler Build(SceneBuilder scene, PlayerRig player)
    {
        var root = player.root;
        root.AddComponent<UnitController>().maxHealth = EnemyBalance.playerHealth;
        var bar = HealthBar.Build(scene, root, new Vector3(0, 2.35f, 0), Color.FromBytes(110, 200, 80));
        var armature = scene.Object("fallen player", Vector3.Zero, root);
        armature.SetActive(false);
        var fall = armature.AddComponent<FallenPose>();
        fall.hips = player.Bone(CharacterBones.hips);
        var handler = root.AddComponent<PlayerDeathHandler>();
        handler.armature = armature;
        handler.healthBar = bar.fill;
        handler.barHolder = bar.frame;
        var config = SdkConfiguration.current;
        handler.attributionTokens = [.. new[] { 1, 5, 10, 15 }.Select(n => config.PlayerDeathToken(n) ?? "")];
        return handler;
    }
}
