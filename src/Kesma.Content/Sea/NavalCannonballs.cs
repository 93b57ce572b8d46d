using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// The cannonball and its red target zone, pooled: a dark iron ball with a contact shadow on the water, a
/// spray at every contact and a burst of fire and smoke when it hurts a ship, foam spreading on the water
/// where it meets the sea; the zone a red disc with a dashed ring that lies on the water, round where the
/// ball will come down, from the moment it is fired.
/// </summary>
public static class NavalCannonballs
{
    /// <summary>How many balls and zones wait ready: every shooter's ball lives 2 s and fires every 2.5 s.</summary>
    public const int warmCount = 12;

    /// <summary>The sea's surface, where the splash is made and the ball goes under.</summary>
    public const float seaLevel = 0f;

    /// <summary>What of the zone shows lies this far above its object, which is kept at −3.</summary>
    const float zoneLift = 3.06f;

    public static Cannonball Template(SceneBuilder scene)
    {
        PhysicsSettings.IgnoreLayerCollision(NavalBalance.cannonballLayer, NavalBalance.seaSensorLayer);
        PhysicsSettings.IgnoreLayerCollision(NavalBalance.cannonballLayer, NavalBalance.cannonballLayer);
        PhysicsSettings.IgnoreLayerCollision(NavalBalance.cannonballLayer, Characters.PlayerCharacter.playerLayer);

        var root = scene.Template("cannonball");
        root.layer = NavalBalance.cannonballLayer;
        var body = root.AddComponent<RigidBody>();
        body.useGravity = true;
        body.mass = 0.5f;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 0.35f;
        sphere.isTrigger = true;
        var look = new SceneObject("ball", root);
        look.AddComponent<MeshRenderer>().Use(NavalMeshes.Ball(), ToonShader.Create(Color.white, outlinePixels: 1.5f));
        var shadow = root.AddComponent<ContactShadow>();
        shadow.radius = 0.45f;
        shadow.opacity = 0.35f;
        shadow.fadeHeight = 8f;
        shadow.groundHeight = seaLevel;

        var ball = root.AddComponent<Cannonball>();
        ball.redZone = RedZone(scene);
        var effects = root.AddComponent<NavalBallEffects>();
        ball.waterExplosion = effects.spray = Effect(root, "spray");
        ball.fireExplosion = effects.fire = Effect(root, "fire");
        effects.smoke = Effect(root, "smoke");
        ball.fireExplosion.children.Add(effects.smoke);
        ball.splashSound = null;
        ball.hitSound = GameSounds.hit;

        var splash = root.AddComponent<NavalBallSplash>();
        splash.look = look;
        splash.seaLevel = seaLevel;
        splash.shadow = shadow;
        splash.splash = SeaFoam.Splashes(scene);
        splash.sound = GameSounds.splash;
        root.UsePool(warmCount);
        return ball;
    }

    /// <summary>
    /// Spawned flat (turned 90° about x) at the aim point and then kept at −3: its picture is a child turned
    /// back upright and lifted to the water, so it lies on the sea wherever the zone's own object is held.
    /// </summary>
    static SceneObject RedZone(SceneBuilder scene)
    {
        var zone = scene.Template("red zone");
        var picture = new SceneObject("red zone picture", zone);
        picture.transform.localPosition = new Vector3(0, 0, -zoneLift);
        picture.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var fill = new SceneObject("red zone fill", picture);
        fill.AddComponent<MeshRenderer>().Use(NavalMeshes.ZoneDisc(), ToonShader.Create(Color.FromBytes(235, 40, 40).WithAlpha(0.5f), transparent: true));
        var ring = new SceneObject("red zone ring", picture);
        ring.transform.localPosition = new Vector3(0, 0.02f, 0);
        ring.AddComponent<MeshRenderer>().Use(NavalMeshes.ZoneRing(), ToonShader.Create(Color.FromBytes(240, 36, 30), transparent: true));
        picture.AddComponent<NavalZonePulse>();
        zone.UsePool(warmCount);
        return zone;
    }

    // The bursts are not on the template: a clone's designer lists are copied item by item at every spawn, and
    // a burst is an object. The ball's own component hands each clone these shared ones instead.
    static ParticleEffect Effect(SceneObject parent, string name)
    {
        var effect = new SceneObject(name, parent).AddComponent<ParticleEffect>();
        effect.playOnEnable = false;
        effect.bursts.Capacity = 1; // room for the one shared burst each clone is handed
        return effect;
    }

    // Declared so the bursts are made while the template is built, at load, and not when the first ball's
    // effects are created in the first volley of a fight.
    static NavalCannonballs()
    {
    }

    public static readonly ParticleBurst spray = Burst(Palette.foam.linear, count: 10, speed: 3f, life: 0.45f, size: 0.3f, gravity: 7f);
    public static readonly ParticleBurst fire = Burst(Color.FromBytes(255, 150, 50).linear, count: 16, speed: 4.5f, life: 0.55f, size: 0.5f, gravity: -1f);
    public static readonly ParticleBurst smoke = Burst(Color.FromBytes(70, 64, 64).linear, count: 8, speed: 1.6f, life: 1.0f, size: 0.7f, gravity: -1.5f);

    static ParticleBurst Burst(Color colour, int count, float speed, float life, float size, float gravity, float spread = 70f) => new()
    {
        count = count, speedMin = speed * 0.5f, speedMax = speed, lifeMin = life * 0.6f, lifeMax = life, sizeStart = size, sizeEnd = size * 0.2f,
        colorStart = colour, colorEnd = colour.WithAlpha(0f), gravity = gravity, spreadDegrees = spread, drag = 1.5f,
    };
}
