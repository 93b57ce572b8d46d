using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Enemies;
using Kesma.Game.Combat;
using Kesma.Game.Sea;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Arms the player's ship: a cannon over the bow that fires by itself at the nearest enemy ship while the
/// player sails, the ship's sinking and coming back, and a health bar over it that shows when it is hit.
/// </summary>
public static class NavalArming
{
    static readonly Kesma.Platform.Color smokeWhite = Kesma.Platform.Color.FromBytes(235, 232, 225).linear;

    /// <summary>
    /// The puff a cannon gives as it fires, on every ship: many bits born small at the muzzle that fly apart,
    /// swell and fade as they drift up, so it opens into a cloud and never shows as one white block.
    /// </summary>
    public static readonly ParticleBurst muzzleSmoke = new()
    {
        count = 16, speedMin = 1.5f, speedMax = 3.5f, lifeMin = 0.45f, lifeMax = 0.85f, sizeStart = 0.1f, sizeEnd = 0.5f,
        colorStart = smokeWhite.WithAlpha(0.9f), colorEnd = smokeWhite.WithAlpha(0f), gravity = -1f, spreadDegrees = 45f, drag = 2.2f,
    };

    public static ShipCombat Arm(SceneBuilder scene, SceneObject ship, Cannonball ball, float barHeight = 5.5f)
    {
        var finder = ship.AddComponent<ClosestTargetFinder>();
        finder.cacheSize = NavalBalance.playerSensorColliders;
        finder.sensorRadius = NavalBalance.playerSensorRadius;
        finder.sensorMask = 1 << NavalBalance.enemyShipLayer;

        var muzzle = scene.Object("cannon muzzle", new Vector3(0, NavalBalance.muzzleHeight, NavalBalance.muzzleForward), ship);
        var combat = ship.AddComponent<ShipCombat>();
        combat.attackDelay = NavalBalance.playerAttackDelay;
        combat.cannonball = ball;
        combat.shootPoint = muzzle.transform;
        combat.angle = NavalBalance.launchAngle;
        combat.cannonDamage = NavalBalance.playerBallDamage;
        combat.layer = 1 << NavalBalance.enemyShipLayer;
        combat.fireSound = GameSounds.cannon;
        ship.AddComponent<ShipAutoFire>();
        ship.AddComponent<ShipDeathHandler>();

        var smoke = scene.Object("muzzle smoke", Vector3.Zero, muzzle).AddComponent<ParticleEffect>();
        smoke.playOnEnable = false;
        smoke.bursts.Add(muzzleSmoke);
        var bar = HealthBar.Build(scene, ship, new Vector3(0, barHeight, 0), Palette.grassLight);
        bar.frame.transform.localScale = new Vector3(1.8f, 1.8f, 1.8f);
        var juice = ship.AddComponent<NavalShipJuice>();
        juice.bar = bar.visibility;
        juice.fill = bar.fill;
        juice.muzzleFlash = smoke;
        return combat;
    }
}
