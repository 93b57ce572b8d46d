using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Services;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Combat;

/// <summary>
/// A resource piece in the world: thrown out in a hop onto the ground, then homing on the player from any
/// distance and counted once it is close.
/// </summary>
public sealed class CollectableController : Behaviour
{
    public const float spinDegreesPerSecond = 180f;
    public const float minEjectDistance = 1f;
    public const float maxEjectDistance = 3f;
    public const float landingSearchDistance = 5f;
    public const float landingLift = 0.5f;
    public const float missedLandingDrop = 1f;
    public const float minJumpPower = 4f;
    public const float maxJumpPower = 6f;
    public const float jumpSeconds = 0.6f;
    public const float homingRate = 15f;

    /// <summary>Closer than this, measured flat and squared, and the piece is taken.</summary>
    public const float collectSqrDistance = 2f;

    public const float shrinkSeconds = 0.25f;
    public const float removeDelay = 0.3f;

    /// <summary>The little hop the model makes where the piece lands, before it flies off.</summary>
    public const float bounceSeconds = 0.22f;
    public const float bounceHeight = 0.35f;

    [Designer] public int amount;
    [Designer] public ResourceType resourceType;

    /// <summary>The model holder that spins.</summary>
    [Designer] public Transform meshCradle = null!;

    /// <summary>Played where the piece is taken; none is silent.</summary>
    [Designer] public string? collectSound;

    /// <summary>Played as the piece takes off towards the player; none is silent.</summary>
    [Designer] public string? flySound;

    /// <summary>Set while the piece is thrown out: it neither moves to the player nor can be taken.</summary>
    public bool blockCollect;

    public bool collected;

    /// <summary>Nothing reads it.</summary>
    public Transform? player;

    // Static with the piece as its state: a pooled piece is reset to a fresh clone's fields at every reuse,
    // so a delegate kept in a field would be made again for every piece thrown.
    static readonly Action<CollectableController> landed = static piece => piece.Landed();
    float bounceTime = float.PositiveInfinity;
    Vector3 cradleRest;

    protected override void OnCreate()
    {
        cradleRest = meshCradle.localPosition;
    }

    /// <summary>
    /// A piece of <paramref name="template"/> thrown out from <paramref name="from"/>, counted among the
    /// uncollected pieces. Enemy coins come this way too, uncapped: every piece that a collection will count
    /// down is counted up here, so the count never falls below the pieces lying about.
    /// </summary>
    public static CollectableController EjectCounted(CollectableController template, Vector3 from)
    {
        EventManager.instance.totalCollectable++;
        var piece = SceneObject.Instantiate(template, from, Quaternion.Identity);
        piece.Eject(from);
        return piece;
    }

    public void Eject(Vector3 from)
    {
        blockCollect = true;
        transform.position = from;
        var distance = GameRandom.Range(minEjectDistance, maxEjectDistance);
        var yaw = GameRandom.Range(0f, 360f) * (MathF.PI / 180f);
        var offset = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * distance;
        var height = NavigationSystem.SamplePosition(from + offset, landingSearchDistance, NavArea.All, 0, out var hit)
            ? hit.position.Y + landingLift
            : from.Y - missedLandingDrop;
        // Its shadow lies on the ground it lands on, and follows it there at that height.
        var shadow = GetComponent<ContactShadow>();
        if (shadow != null) shadow.groundHeight = height - landingLift;
        var power = GameRandom.Range(minJumpPower, maxJumpPower);
        transform.TweenJump(new Vector3(from.X + offset.X, height, from.Z + offset.Z), power, 1, jumpSeconds)
            .SetEase(Ease.OutCubic)
            .OnComplete(landed, this);
    }

    void Landed()
    {
        blockCollect = false;
        bounceTime = 0f;
        Sound.PlayAt(flySound, transform.position, 0.5f);
    }

    protected override void OnUpdate()
    {
        var dt = Time.frameTime;
        meshCradle.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spinDegreesPerSecond * (MathF.PI / 180f) * dt);
        Bounce(dt);
        if (blockCollect) return;
        MoveTowardsPlayer();
        var toPlayer = PlayerPosition.instance.GetDirection(transform.position, project: true, useRaw: false);
        if (toPlayer.LengthSquared() < collectSqrDistance) CollectThis();
    }

    void Bounce(float dt)
    {
        if (bounceTime >= bounceSeconds) return;
        bounceTime += dt;
        var t = MathF.Min(bounceTime / bounceSeconds, 1f);
        meshCradle.localPosition = cradleRest + new Vector3(0f, KesmaUtilities.ParabolaFunction(t, bounceHeight * 2f), 0f);
    }

    /// <summary>Covers the share 1 − e^(−15 × frame time) of the remaining way each frame, from any distance.</summary>
    public void MoveTowardsPlayer() =>
        transform.position = KesmaUtilities.Decay(transform.position, PlayerPosition.instance.GetPosition(), homingRate, Time.frameTime);

    /// <summary>Counts the piece once, however often it is reached afterwards.</summary>
    public void CollectThis()
    {
        if (collected || blockCollect) return;
        collected = true;
        PlayerInventoryManager.instance.AddResource(resourceType, amount);
        EventManager.instance.totalCollectable--;
        transform.TweenScale(0f, shrinkSeconds);
        Destroy(sceneObject, removeDelay);
        Sound.PlayAt(collectSound, transform.position);
        Analytics.LogEvent(CollectedEventOf(resourceType));
    }

    // The event id of each type, made with the first piece, at load: a piece is collected many times a minute.
    static readonly Dictionary<ResourceType, string> collectedEventIds = new();

    static CollectableController()
    {
        foreach (var type in Enum.GetValues<ResourceType>()) CollectedEventOf(type);
        Tweens.PrepareCallbacks<CollectableController>();
    }

    static string CollectedEventOf(ResourceType type)
    {
        if (!collectedEventIds.TryGetValue(type, out var id))
            collectedEventIds[type] = id = string.Format(Analytics.resourceCollectedEvent, type);
        return id;
    }

    /// <summary>Whether the collider belongs to the player's own body; nothing calls it.</summary>
    public bool IsPlayer(Collider collider)
    {
        var body = collider.attachedBody;
        var mover = AgentMover.instance;
        return body != null && mover != null && ReferenceEquals(body.sceneObject, mover.sceneObject);
    }
}
