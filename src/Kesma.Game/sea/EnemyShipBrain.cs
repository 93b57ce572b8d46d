using System.Collections;
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Rendering;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// An enemy ship: it wanders the water round its spawn point, chases the player's ship when the sailing
/// player comes into its volume, stops and fires when close, and gives up when drawn too far from home. It
/// sinks out of sight a moment after its unit dies.
/// </summary>
public sealed class EnemyShipBrain : PlayerReactingBrain
{
    public const float windUpSeconds = 1.5f;
    public const float reloadSeconds = 1f;

    /// <summary>How long an aware ship keeps watching a player's ship that has 0 health before it idles.</summary>
    public const float sunkWatchSeconds = 2f;

    public const float deathSeconds = 0.3f;

    static readonly WaitSeconds watchSunkShip = Wait.Seconds(sunkWatchSeconds);
    static readonly WaitSeconds sinking = Wait.Seconds(deathSeconds);

    public ShipManager? shipManager;

    /// <summary>The leash: beyond this distance from its spawn point the ship gives up.</summary>
    [Designer] public float maxDistanceFromSpawn;

    /// <summary>Closer than this to the player's ship, it stops and fires.</summary>
    [Designer] public float closestShipDistance;

    [Designer] public Transform shootPoint = null!;
    [Designer] public int layer;
    [Designer] public Cannonball cannonball = null!;
    public Cannonball? cannon;
    [Designer] public int cannonDamage;

    /// <summary>Launch elevation in degrees.</summary>
    [Designer] public float angle;

    /// <summary>Heard as the ball leaves.</summary>
    [Designer] public string? fireSound;

    public float spawnDistanceSqr;
    public float shipDistanceSqr;

    /// <summary>The last squared distance to the player's ship.</summary>
    public float distance;

    public bool shotOnce;

    // As on the player's cannon, one routine runs every shot, timed from the moment the shot was decided.
    double shotStarted;
    double ballFired;
    WaitCondition shotOrdered = null!;
    WaitCondition windUpOver = null!;
    WaitCondition reloaded = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        spawnDistanceSqr = maxDistanceFromSpawn * maxDistanceFromSpawn;
        shipDistanceSqr = closestShipDistance * closestShipDistance;
        StateChangeEvent += OnStateChanged;
        awareSteps = new AwareSteps(this);
        sinkingRoutine = new KeptRoutine(this, SinkSteps);
        shotOrdered = Wait.Until(() => shotOnce);
        windUpOver = Wait.Until(() => Time.gameTimeAsDouble - shotStarted >= windUpSeconds);
        reloaded = Wait.Until(() => Time.gameTimeAsDouble - ballFired >= reloadSeconds);
        // Made with the ship, so a patrol waking as the player sails near makes no routine.
        shooting = ShootRoutine();
        shootingHandle = ReserveRoutine();
    }

    IEnumerator? shooting;
    Routine? shootingHandle;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        StartRoutine(shooting ?? ShootRoutine(), shootingHandle);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        StateChangeEvent -= OnStateChanged;
    }

    void OnStateChanged(PlayerReactingBrainState state)
    {
        if (!agent.updateRotation) agent.updateRotation = true;
    }

    protected override void OnUpdate()
    {
        shipManager ??= ShipManager.instance;
        if (currentState != PlayerReactingBrainState.Idle
            && Vector3.DistanceSquared(transform.position, spawnPos) > spawnDistanceSqr)
            SetState(PlayerReactingBrainState.Idle, false);
    }

    public override IEnumerator IdleRoutine() => ShipIdleRoutine();

    /// <summary>
    /// Chases the player's ship while the player sails it, and stops to fire once close; a ship that has
    /// sunk is watched for 2 s, then the routine ends. With the player not at sea the ship idles at once.
    /// </summary>
    public override IEnumerator AwareRoutine() => (awareSteps.stepping ? new AwareSteps(this) : awareSteps).Begin();

    /// <summary>The aware routine as steps the ship keeps, so becoming aware makes no routine.</summary>
    sealed class AwareSteps(EnemyShipBrain brain) : IEnumerator
    {
        enum Phase { Start, Chase, Watched }

        Phase phase;
        ShipPosition? shipPosition;
        UnitController? shipUnit;
        public bool stepping;

        public object? Current { get; private set; }

        public AwareSteps Begin()
        {
            phase = Phase.Start;
            shipPosition = null;
            shipUnit = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            stepping = true;
            try
            {
                return Step();
            }
            finally
            {
                stepping = false;
            }
        }

        bool Step()
        {
            Current = null;
            if (phase == Phase.Watched) return false;
            if (phase == Phase.Start)
            {
                brain.shipManager ??= ShipManager.instance;
                shipPosition = ShipPosition.instance;
                if (brain.shipManager == null || !brain.shipManager.playerOnShip || shipPosition == null)
                {
                    brain.SetState(PlayerReactingBrainState.Idle, false);
                    return false;
                }
                shipUnit = shipPosition.GetComponent<UnitController>();
                phase = Phase.Chase;
            }
            if (shipUnit == null || shipUnit.currentHealth <= 0f)
            {
                phase = Phase.Watched;
                Current = watchSunkShip;
                return true;
            }
            var target = shipPosition!.GetPosition();
            var at = brain.transform.position;
            brain.distance = Vector3.DistanceSquared(at, target);
            if (brain.distance < brain.shipDistanceSqr)
            {
                brain.agent.SetDestination(at);
                brain.Attack();
            }
            else
            {
                brain.agent.SetDestination(target);
            }
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    AwareSteps awareSteps = null!;
    KeptRoutine sinkingRoutine = null!;

    public override void HandleDeath() => sinkingRoutine.Start();

    /// <summary>The sinking: a short wait, then the ship goes out of the scene.</summary>
    RoutineSteps SinkSteps() => new((static () => { }, sinking), (GoUnder, null));

    void GoUnder() => sceneObject.SetActive(false);

    /// <summary>Starts a shot unless one is under way; only while the player is on the ship.</summary>
    public void Attack()
    {
        if (shotOnce) return;
        shipManager ??= ShipManager.instance;
        if (shipManager == null || !shipManager.playerOnShip) return;
        shotOnce = true;
        shotStarted = Time.gameTimeAsDouble;
    }

    /// <summary>
    /// Runs every shot of this ship in turn: wind up, fire at where the player's ship is at that moment,
    /// reload. A shot once started completes whatever the state does meanwhile.
    /// </summary>
    public IEnumerator ShootRoutine()
    {
        while (true)
        {
            yield return shotOrdered;
            yield return windUpOver;
            // A ship that has gone under fires no more; its crew's last shot goes down with it.
            if (!sceneObject.activeInHierarchy)
            {
                shotOnce = false;
                continue;
            }
            cannon = SceneObject.Instantiate(cannonball, shootPoint.position, Quaternion.Identity);
            ballFired = Time.gameTimeAsDouble;
            Sound.PlayAt(fireSound, shootPoint.position);
            var ship = shipManager?.ship;
            if (ship != null && !ship.sceneObject.IsDestroyed)
                cannon.SetTarget(layer, ship.position, angle, cannonDamage, false);
            yield return reloaded;
            cannon = null;
            shotOnce = false;
        }
    }

    /// <summary>Where <paramref name="position"/> is drawn under the world's bending now.</summary>
    public Vector3 FixPos(Vector3 position) => WorldBending.BendWithGlobals(position);
}
