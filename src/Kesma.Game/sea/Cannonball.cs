using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// A ball fired on a ballistic arc at a point on the water. The point is marked with a red zone; every
/// ship of the other side that the ball's trigger touches on the way is hurt (a hit does not stop it), and
/// two seconds after it was fired the ball and its zone are gone.
/// </summary>
/// <remarks>
/// A ball that was never armed (no target, or an arc with no real launch speed) flies with no velocity of
/// its own, marks nothing and hurts nothing: it only drops and goes at its time.
/// </remarks>
public sealed class Cannonball : Behaviour
{
    public const float lifetime = 2f;

    /// <summary>The red zone's object is kept this low; the template puts what shows of it at the water.</summary>
    public const float redZoneHeight = -3f;

    /// <summary>A launch direction this short or shorter (the target straight above or below) gives no arc.</summary>
    const float shortestDirection = 1e-5f;

    /// <summary>Lying flat: the zone's template is drawn in its own x-y plane.</summary>
    static readonly Quaternion flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>True when the player's ship fired it: it then hurts enemy ships; otherwise the player's ship.</summary>
    public bool isPlayer;

    public int cbDamage;
    public RigidBody? rb;

    /// <summary>The shooter's hit layers; kept, not consulted.</summary>
    public int layer;

    [Designer] public SceneObject? redZone;
    [Designer] public ParticleEffect? waterExplosion;
    [Designer] public ParticleEffect? fireExplosion;

    /// <summary>Heard at every contact with the water effect, and at every hit.</summary>
    [Designer] public string? splashSound;
    [Designer] public string? hitSound;

    public SceneObject? redZoneHolder;

    /// <summary>Given a launch velocity by <see cref="SetTarget"/>; an unarmed ball hurts nothing.</summary>
    public bool armed;

    float destroyTimestamp;
    bool scheduled;

    public void SetTarget(int hitLayer, Vector3 destination, float angle, int damage, bool enemy)
    {
        isPlayer = enemy;
        cbDamage = damage;
        layer = hitLayer;
        rb = GetComponent<RigidBody>();
        var velocity = BallisticVelocity(destination, angle);
        // No real arc reaches the point: the ball drops where it is, unarmed, rather than carry a NaN.
        if (velocity == Vector3.Zero) return;
        armed = true;
        if (rb != null) rb.velocity = velocity;
        if (redZone == null) return;
        redZoneHolder = SceneObject.Instantiate(redZone, destination, flat);
        redZoneHolder.transform.position = new Vector3(destination.X, redZoneHeight, destination.Z);
    }

    /// <summary>
    /// The launch velocity that carries the ball from where it is to <paramref name="destination"/> at
    /// <paramref name="angle"/> degrees above the horizontal, under the world's gravity. Zero when no real
    /// arc does: an angle at or outside 0–90 degrees, the point straight above or below, or a point lower
    /// than the launch line (the speed's radicand is negative).
    /// </summary>
    public Vector3 BallisticVelocity(Vector3 destination, float angle) =>
        BallisticVelocity(transform.position, destination, angle, PhysicsSettings.gravity.Length());

    public static Vector3 BallisticVelocity(Vector3 from, Vector3 destination, float angle, float gravity)
    {
        if (!(angle > 0f && angle < 90f)) return Vector3.Zero;
        var theta = angle * MathF.PI / 180f;
        var dx = destination.X - from.X;
        var dz = destination.Z - from.Z;
        var h = destination.Y - from.Y;
        var d = MathF.Sqrt(dx * dx + dz * dz);
        var tan = MathF.Tan(theta);
        var direction = new Vector3(dx, d * tan, dz);
        var length = direction.Length();
        if (!(length > shortestDirection)) return Vector3.Zero;
        var radicand = (d + h / tan) * gravity / MathF.Sin(2f * theta);
        if (!(radicand > 0f) || !float.IsFinite(radicand)) return Vector3.Zero;
        var velocity = direction / length * MathF.Sqrt(radicand);
        return float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) && float.IsFinite(velocity.Z) ? velocity : Vector3.Zero;
    }

    protected override void OnFirstFrame()
    {
        destroyTimestamp = Time.gameTime + lifetime;
        scheduled = true;
    }

    protected override void OnUpdate()
    {
        if (scheduled && Time.gameTime >= destroyTimestamp) DestroyProjectile();
    }

    /// <summary>Takes the zone (when there is one) and the ball away.</summary>
    public void DestroyProjectile()
    {
        scheduled = false;
        if (redZoneHolder != null && !redZoneHolder.IsDestroyed) Destroy(redZoneHolder);
        redZoneHolder = null;
        Destroy(sceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        waterExplosion?.Play();
        Sound.PlayAt(splashSound, transform.position);
        if (!armed) return;
        var unit = isPlayer ? EnemyShipUnit(other) : PlayerShipUnit(other);
        if (unit == null || !unit.IsValidTarget()) return;
        fireExplosion?.Play();
        Sound.PlayAt(hitSound, transform.position);
        unit.TakeDamage(cbDamage);
    }

    /// <summary>
    /// The player's ship's own unit, for a collider of that ship. A unit riding on the ship (the seated
    /// character) is not the ship: enemy balls never hurt the player through the deck.
    /// </summary>
    static UnitController? PlayerShipUnit(Collider other)
    {
        var mover = other.sceneObject.GetComponentInParent<ShipAgentMover>();
        if (mover == null) return null;
        var unit = other.sceneObject.GetComponentInParent<UnitController>();
        if (unit == null) return null;
        var ship = mover.transform;
        return unit.transform == ship || !unit.transform.IsChildOf(ship) ? unit : null;
    }

    /// <summary>An enemy ship's unit, on the touched collider's own object only.</summary>
    static UnitController? EnemyShipUnit(Collider other)
    {
        if (other.sceneObject.GetComponentInParent<EnemyShipBrain>() == null) return null;
        return other.sceneObject.GetComponent<UnitController>();
    }
}
