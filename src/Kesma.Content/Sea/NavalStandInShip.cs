using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Combat;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// A plain player's ship for the naval test waters: one hull in the home colours on the same body, steering,
/// unit and marks as the stage's ship, so fights at sea can be watched and measured on their own.
/// </summary>
public static class NavalStandInShip
{
    public const float health = 100f;

    static Mesh? hull, islet;

    public static SceneObject Build(SceneBuilder scene, Vector3 at, out ShipLevelController levels, out PlayerSeat seat)
    {
        var ship = scene.Object("player ship", at);
        ship.layer = NavalBalance.playerShipLayer;
        var body = ship.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = 4f;
        body.linearDrag = 0.9f;
        body.angularDrag = 3f;
        body.constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        var steering = ship.AddComponent<ShipController>();
        steering.forwardSpeed = 7f;
        steering.rotationSpeed = 0.05f;
        steering.maxRotationAtSpeed = 3f;
        steering.throttle.smoothing = 2.5f;
        steering.heading.smoothing = 5f;
        ship.AddComponent<PlayerShipController>().enabled = false;
        var agent = ship.AddComponent<Kesma.Platform.Navigation.NavAgent>();
        agent.agentType = EnemyShip.seaAgentType;
        agent.enabled = false;
        ship.AddComponent<ShipAgentMover>().enabled = false;
        ship.AddComponent<ShipPosition>();
        ship.AddComponent<UnitController>().maxHealth = health;
        var shadow = ship.AddComponent<ContactShadow>();
        shadow.radius = 2.6f;
        shadow.opacity = 0.3f;
        shadow.groundHeight = 0f;

        levels = ship.AddComponent<ShipLevelController>();
        var holder = scene.Object("hulls", parent: ship);
        holder.layer = NavalBalance.playerShipLayer;
        levels.meshHolder = holder;
        levels.shipMeshes.Add(scene.Object("hull 0", parent: holder));
        var level1 = scene.Object("hull 1", parent: holder);
        level1.layer = NavalBalance.playerShipLayer;
        level1.AddComponent<MeshRenderer>().Use(Hull(), ToonShader.Create(Color.white, outlinePixels: 2f));
        var collider = scene.Object("hull 1 collider", new Vector3(0, 0.3f, 0.3f), level1);
        collider.layer = NavalBalance.playerShipLayer;
        var capsule = collider.AddComponent<CapsuleCollider>();
        capsule.direction = CapsuleDirection.Z;
        capsule.radius = 1.1f;
        capsule.height = 5.6f;
        seat = scene.Object("seat 1", new Vector3(0, 0.65f, -0.9f), level1).AddComponent<PlayerSeat>();
        levels.shipMeshes.Add(level1);
        return ship;
    }

    /// <summary>The home colours: warm wood, a blue band, a white sail with a gold stripe.</summary>
    static Mesh Hull()
    {
        if (hull != null) return hull;
        var b = new MeshBuilder(71) { colorJitter = 0.04f };
        NavalMeshes.HullInto(b, Palette.wood, Palette.shirt, Palette.sand, withCannons: true);
        NavalMeshes.SailInto(b, Palette.foam, Palette.gold);
        return hull = b.Build("home hull");
    }

    /// <summary>A round sandy islet with a grassy top, a little over <paramref name="radius"/> across its beach.</summary>
    public static Mesh Islet(float radius) => islet ??= new MeshBuilder(73) { colorJitter = 0.04f }
        .Cylinder(new Vector3(0, -1.2f, 0), radius + 1.5f, radius, 1.45f, 14, Palette.sand)
        .Cylinder(new Vector3(0, 0.2f, 0), radius - 2.5f, radius - 3.5f, 0.5f, 12, Palette.grassLight)
        .Build("islet");
}
