using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Balance;
using Kesma.Content.Characters;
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
/// The player's ship, parked at the home dock: a body on the sea plane steered by its controller, the agent
/// mover that marks it as the player's (switched off), its published position and its unit, and one hull per
/// level, each with its capsule and the seat the character takes. No hull shows until the ship is built.
/// </summary>
public static class PlayerShip
{
    public const string name = "player ship";

    /// <summary>The ship's own layer: the character riding in it never collides with it.</summary>
    public const int shipLayer = 11;

    /// <summary>The navigation agent kind of ships, for the agent mover's agent.</summary>
    public const int seaAgentType = 1;

    public sealed record Parts(SceneObject root, ShipLevelController levels, PlayerShipController steering, PlayerSeat[] seats);

    public static Parts Build(SceneBuilder scene, Vector3 at, float yawDegrees)
    {
        PhysicsSettings.IgnoreLayerCollision(shipLayer, PlayerCharacter.playerLayer);
        PhysicsSettings.IgnoreLayerCollision(shipLayer, PlayerCharacter.projectileLayer);

        var root = scene.Object(name, at with { Y = 0f });
        root.layer = shipLayer;
        root.transform.eulerAngles = new Vector3(0f, yawDegrees, 0f);
        var body = root.AddComponent<RigidBody>();
        // Parked until the first boarding; the sea holds it level and at its height.
        body.isKinematic = true;
        body.useGravity = false;
        body.linearDrag = GameBalance.shipDrag;
        body.angularDrag = GameBalance.shipAngularDrag;
        body.constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;

        var steering = root.AddComponent<ShipController>();
        steering.forwardSpeed = GameBalance.shipThrust;
        steering.rotationSpeed = GameBalance.shipTurnGain;
        steering.maxRotationAtSpeed = GameBalance.shipFullTurnSpeed;
        steering.throttle.smoothing = GameBalance.shipThrottleSmoothing;
        steering.heading.smoothing = GameBalance.shipHeadingSmoothing;
        var stick = root.AddComponent<PlayerShipController>();
        stick.enabled = false;

        // The body is what steers the player's ship; the agent mover stays as the mark enemy balls look for.
        var agent = root.AddComponent<NavAgent>();
        agent.agentType = seaAgentType;
        agent.enabled = false;
        var mover = root.AddComponent<ShipAgentMover>();
        mover.enabled = false;
        mover.movementSpeed = GameBalance.shipThrust / GameBalance.shipDrag;
        mover.inertiaCoeff = 2f;
        mover.dragRange = 0.12f;
        root.AddComponent<ShipPosition>();
        root.AddComponent<UnitController>().maxHealth = GameBalance.shipHealth;

        var levels = root.AddComponent<ShipLevelController>();
        var holder = scene.Object("hulls", parent: root);
        holder.layer = shipLayer;
        levels.meshHolder = holder;
        levels.shipMeshes.Add(scene.Object("hull 0", parent: holder));
        var seats = new PlayerSeat[ShipHulls.levels];
        var look = ToonShader.Create(Color.white, outlinePixels: 2f);
        for (var level = 1; level <= ShipHulls.levels; level++)
        {
            var shape = ShipHulls.Of(level);
            var hull = scene.Object($"hull {level}", parent: holder);
            hull.layer = shipLayer;
            var capsuleObject = scene.Object($"hull {level} capsule", new Vector3(0f, 0.3f, 0f), hull);
            capsuleObject.layer = shipLayer;
            var capsule = capsuleObject.AddComponent<CapsuleCollider>();
            capsule.direction = CapsuleDirection.Z;
            capsule.radius = shape.beam / 2f;
            capsule.height = shape.length;

            var model = scene.Object($"hull {level} model", parent: hull);
            model.AddComponent<MeshRenderer>().Use(ShipHulls.Hull(level), look);
            var bob = model.AddComponent<ShipBob>();
            bob.phase = level * 1.7f;
            var seat = scene.Object($"seat {level}", shape.seat, model);
            seats[level - 1] = seat.AddComponent<PlayerSeat>();

            var shadow = hull.AddComponent<ContactShadow>();
            shadow.radius = shape.length * 0.55f;
            shadow.opacity = 0.25f;
            shadow.groundHeight = -0.05f;
            levels.shipMeshes.Add(hull);
        }

        Wake(scene, root);
        return new Parts(root, levels, stick, seats);
    }

    /// <summary>Foam from the stern of whichever hull is out, running together into a trail that opens astern.</summary>
    static void Wake(SceneBuilder scene, SceneObject root) =>
        SeaFoam.Wake(scene, root, -ShipHulls.Of(1).length / 2f).levels = root.GetComponent<ShipLevelController>();
}
