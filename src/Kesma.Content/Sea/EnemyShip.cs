using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Enemies;
using Kesma.Content.Islands;
using Kesma.Game.Combat;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Builds an enemy ship: the dark hull with its red band, sail and bow cannons on a sea agent; a unit whose
/// body carries the hull's collider on the unit's own object (so the player's balls find it there); a volume
/// that feels the sailing player; a health bar that shows when it is hit; a wreck that goes under where it sank.
/// </summary>
public static class EnemyShip
{
    /// <summary>The sea's kind of navigation agent.</summary>
    public const int seaAgentType = SeaNavigation.agentType;

    /// <param name="parent">Holds the ship, standing at the world's origin, when given.</param>
    public static EnemyShipBrain Build(SceneBuilder scene, string name, Vector3 position, float yawDegrees, Cannonball ball, SceneObject? parent = null)
    {
        var root = scene.Object(name, position, parent);
        root.layer = NavalBalance.enemyShipLayer;
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

        var agent = root.AddComponent<NavAgent>();
        agent.agentType = seaAgentType;
        agent.speed = NavalBalance.enemySailSpeed;
        agent.acceleration = 4f;
        agent.angularSpeed = NavalBalance.enemyTurnRate;
        agent.radius = 2.5f;
        agent.keepApart = true;
        var rb = root.AddComponent<RigidBody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var hull = root.AddComponent<BoxCollider>();
        hull.size = new Vector3(2.3f, 1.6f, 5.6f);
        hull.center = new Vector3(0, 0.2f, 0.35f);
        var unit = root.AddComponent<UnitController>();
        unit.maxHealth = NavalBalance.enemyShipHealth;

        // What is drawn bobs and tilts on its own, inside the ship's object, so the agent's pose stays level.
        var body = scene.Object("body", Vector3.Zero, root);
        var look = ToonShader.Create(Color.white, outlinePixels: 2f);
        var hullLook = scene.Object("hull", Vector3.Zero, body);
        hullLook.AddComponent<MeshRenderer>().Use(NavalMeshes.EnemyHull(), look);
        hullLook.AddComponent<Kesma.Game.Framework.KesmaMaterialOverrider>();
        var sail = scene.Object("sail", Vector3.Zero, body);
        sail.AddComponent<MeshRenderer>().Use(NavalMeshes.EnemySail(), look);
        sail.AddComponent<Kesma.Game.Framework.KesmaMaterialOverrider>();
        var shadow = root.AddComponent<ContactShadow>();
        shadow.radius = 2.6f;
        shadow.opacity = 0.3f;
        shadow.groundHeight = NavalCannonballs.seaLevel;
        SeaFoam.Wake(scene, root, hull.center.Z - hull.size.Z / 2f);

        var sense = scene.Object("aware volume", Vector3.Zero, root);
        sense.layer = NavalBalance.seaSensorLayer;
        var sphere = sense.AddComponent<SphereCollider>();
        sphere.radius = NavalBalance.enemyAwareRadius;
        sphere.isTrigger = true;
        sense.AddComponent<PlayerCollisionSignaller>();

        var muzzle = scene.Object("cannon muzzle", new Vector3(0, NavalBalance.muzzleHeight, NavalBalance.muzzleForward), root);
        var flash = Flash(scene, muzzle);

        var brain = root.AddComponent<EnemyShipBrain>();
        brain.maxDistanceFromSpawn = NavalBalance.enemyLeash;
        brain.closestShipDistance = NavalBalance.enemyFireDistance;
        brain.shootPoint = muzzle.transform;
        brain.layer = 1 << NavalBalance.playerShipLayer;
        brain.cannonball = ball;
        brain.cannonDamage = NavalBalance.enemyBallDamage;
        brain.angle = NavalBalance.launchAngle;
        brain.fireSound = GameSounds.cannon;

        var bar = HealthBar.Build(scene, root, new Vector3(0, 6.2f, 0), Palette.enemy);
        bar.frame.transform.localScale = new Vector3(1.8f, 1.8f, 1.8f);
        var juice = root.AddComponent<NavalShipJuice>();
        juice.body = body.transform;
        juice.bar = bar.visibility;
        juice.fill = bar.fill;
        juice.muzzleFlash = flash;
        juice.wreck = Wreck(scene);
        return brain;
    }

    static ParticleEffect Flash(SceneBuilder scene, SceneObject muzzle)
    {
        var flash = scene.Object("muzzle smoke", Vector3.Zero, muzzle).AddComponent<ParticleEffect>();
        flash.playOnEnable = false;
        flash.bursts.Add(NavalArming.muzzleSmoke);
        return flash;
    }

    /// <summary>
    /// One wreck per ship, kept out of the scene until its ship goes down: made ahead (pooled), so a sinking
    /// builds no objects. Its foam is handed shared bursts by the wreck itself, as a clone would copy
    /// bursts on the template one by one.
    /// </summary>
    static SceneObject Wreck(SceneBuilder scene)
    {
        var wreck = scene.Template("ship wreck");
        var hull = new SceneObject("wreck hull", wreck);
        hull.AddComponent<MeshRenderer>().Use(NavalMeshes.Wreck(), ToonShader.Create(Color.white, outlinePixels: 2f));
        var foam = new SceneObject("foam", wreck);
        foam.transform.localPosition = new Vector3(0f, SeaFoam.lift, 0f);
        var bubbles = foam.AddComponent<ParticleEffect>();
        bubbles.playOnEnable = false;
        bubbles.bursts.Capacity = SeaFoam.wreck.Length;
        var sinking = wreck.AddComponent<EnemyShipSinking>();
        sinking.hull = hull.transform;
        sinking.bubbles = bubbles;
        wreck.UsePool(warmCount: 1);
        return wreck;
    }
}
