using System.Collections;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Combat;

/// <summary>
/// A unit that minds its own business until the player walks into the volume around it, and reacts while
/// the player stays. Each state runs one routine supplied by the subclass; a routine that ends brings the
/// unit back to idling.
/// </summary>
public abstract class PlayerReactingBrain : Behaviour
{
    public delegate void StateChangeDelegate(PlayerReactingBrainState newState);

    public delegate IEnumerator RoutineDelegate();

    const float landRoamRadius = 6f;
    const float seaRoamRadius = 100f;
    const float arrivalSqrDistance = 0.01f;
    const float minRoamPause = 2f;
    const float maxRoamPause = 4f;

    /// <summary>
    /// A roam longer than this gives up on its point: a point the agent cannot reach must not keep the unit
    /// waiting for ever.
    /// </summary>
    public const float roamTimeLimit = 15f;

    const float popInDuration = 0.5f;
    const float popInOvershoot = 2f;

    /// <summary>
    /// The pop-in starts from this scale rather than nothing: too small to see, but every collider of the
    /// unit keeps a volume, so physics builds its shapes once and only resizes them as it grows.
    /// </summary>
    public const float popInStartScale = 1e-3f;

    public event StateChangeDelegate? StateChangeEvent;

    /// <summary>An ally does not listen to the player's volume.</summary>
    [Designer] public bool isAlly;

    /// <summary>From the unit's death on, the state never changes.</summary>
    public bool dead;

    public Vector3 spawnPos;
    public PlayerReactingBrainState currentState;
    public NavAgent agent = null!;
    public PlayerCollisionSignaller? playerCollision;
    public UnitController unit = null!;

    /// <summary>The running state routine, through its wrapper; none when no state routine runs.</summary>
    public Routine? activeBehaviour;

    // Each change of state takes a new number. A state routine that changes the state before its first wait
    // does so while its own change is still being made: the later change wins, and the earlier one's
    // routine stands down instead of being recorded or raising its event after the later one.
    int stateGeneration;
    int changeDepth;
    readonly Queue<PlayerReactingBrainState> pendingEvents = new(4);

    RoutineDelegate idleRoutine = null!;
    RoutineDelegate awareRoutine = null!;

    // State routines run on wrappers and handles the brain keeps, so a change of state makes neither. A
    // change made from inside a routine's first step needs a second while the first is still on the stack;
    // a third lets the handle given up last stay ended a little longer for whoever still holds it.
    readonly StateRun[] runs = new StateRun[3];
    int lastRun;
    RoamSteps roamSteps = null!;

    float roamStarted;
    float pauseEnd;
    WaitCondition roamOver = null!;
    WaitCondition pauseOver = null!;

    public abstract IEnumerator IdleRoutine();

    public abstract IEnumerator AwareRoutine();

    public abstract void HandleDeath();

    protected override void OnCreate()
    {
        unit = GetComponent<UnitController>()!;
        agent = GetComponent<NavAgent>()!;
        idleRoutine = IdleRoutine;
        awareRoutine = AwareRoutine;
        for (int i = 0; i < runs.Length; i++) runs[i] = new StateRun(this, ReserveRoutine());
        roamSteps = new RoamSteps(this);
        roamOver = Wait.Until(IsRoamOver);
        pauseOver = Wait.Until(() => Time.gameTime >= pauseEnd);
        if (!isAlly)
        {
            playerCollision = GetComponentInChildren<PlayerCollisionSignaller>();
            if (playerCollision != null)
            {
                playerCollision.PlayerEnterEvent += OnPlayerEnter;
                playerCollision.PlayerExitEvent += OnPlayerExit;
            }
        }
        unit.DeathEvent += OnUnitDeath;
    }

    protected override void OnFirstFrame()
    {
        spawnPos = NavMeshManager.instance.ProjectToNavmesh(transform.position);
        SetState(PlayerReactingBrainState.Idle, true);
        transform.localScale = new Vector3(popInStartScale);
        transform.TweenScale(Vector3.One, popInDuration).SetEase(Ease.OutBack, popInOvershoot);
    }

    protected override void OnDestroyed()
    {
        if (playerCollision != null)
        {
            playerCollision.PlayerEnterEvent -= OnPlayerEnter;
            playerCollision.PlayerExitEvent -= OnPlayerExit;
        }
        unit.DeathEvent -= OnUnitDeath;
    }

    public PlayerReactingBrainState GetState() => currentState;

    public void SetState(PlayerReactingBrainState newState, bool force)
    {
        if (dead || (newState == currentState && !force)) return;
        currentState = newState;
        int generation = ++stateGeneration;
        StopActiveBehaviour();
        activeBehaviour = null;
        pendingEvents.Enqueue(newState);
        changeDepth++;
        try
        {
            RoutineDelegate? routine = newState switch
            {
                PlayerReactingBrainState.Idle => idleRoutine,
                PlayerReactingBrainState.Aware => awareRoutine,
                _ => null,
            };
            if (routine == null)
            {
                Logger.Log(newState + "is not handled!", Logger.LogLevel.Error, sceneObject);
            }
            else
            {
                var run = FreeRun();
                var handle = StartRoutine(run.Begin(routine), run.handle);
                run.handle = handle;
                // A later change made from inside the routine's first step owns the brain now; a routine
                // that ended within its first step has already let go.
                if (generation != stateGeneration) handle.Stop();
                else if (handle.isRunning) activeBehaviour = handle;
            }
        }
        finally
        {
            changeDepth--;
        }
        if (changeDepth == 0) RaisePendingEvents();
    }

    // Events go out in the order of the changes, each once, and only after the outermost change has
    // settled; a listener that changes the state again is queued behind the rest.
    void RaisePendingEvents()
    {
        changeDepth++;
        try
        {
            while (pendingEvents.TryDequeue(out var state)) StateChangeEvent?.Invoke(state);
        }
        finally
        {
            changeDepth--;
        }
    }

    /// <summary>Stops the running state routine; the handle is kept.</summary>
    public void StopActiveBehaviour()
    {
        if (activeBehaviour != null) StopRoutine(activeBehaviour);
    }

    /// <summary>
    /// Runs a state's routine for the change being made: it stands down as soon as a later change is made,
    /// and a routine that ends by itself brings the unit back to idling.
    /// </summary>
    public IEnumerator RoutineWrapper(RoutineDelegate routine) => new StateRun(this, null).Begin(routine);

    /// <summary>The next kept run after the last one taken whose handle has ended; a new one when all run.</summary>
    StateRun FreeRun()
    {
        for (int k = 1; k <= runs.Length; k++)
        {
            int i = (lastRun + k) % runs.Length;
            if (runs[i].handle is { isRunning: true }) continue;
            lastRun = i;
            return runs[i];
        }
        return new StateRun(this, null);
    }

    /// <summary><see cref="RoutineWrapper"/> as an object the brain keeps, with the handle it last ran on.</summary>
    sealed class StateRun(PlayerReactingBrain brain, Routine? handle) : IEnumerator
    {
        public Routine? handle = handle;
        RoutineDelegate? routine;
        IEnumerator? inner;
        int generation;

        public object? Current { get; private set; }

        public StateRun Begin(RoutineDelegate routine)
        {
            this.routine = routine;
            inner = null;
            Current = null;
            generation = brain.stateGeneration;
            return this;
        }

        public bool MoveNext()
        {
            if (routine == null) return false;
            inner ??= routine();
            if (inner.MoveNext())
            {
                if (generation != brain.stateGeneration) return End();
                Current = inner.Current;
                return true;
            }
            if (generation != brain.stateGeneration) return End();
            End();
            brain.activeBehaviour = null;
            brain.SetState(PlayerReactingBrainState.Idle, false);
            return false;
        }

        bool End()
        {
            routine = null;
            inner = null;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public void OnPlayerEnter() => SetState(PlayerReactingBrainState.Aware, false);

    public void OnPlayerExit() => SetState(PlayerReactingBrainState.Idle, false);

    public void OnUnitDeath(UnitController deadUnit)
    {
        StopActiveBehaviour();
        dead = true;
        agent.enabled = false;
        HandleDeath();
    }

    public IEnumerator DefaultIdleRoutine() => Roam(landRoamRadius);

    public IEnumerator ShipIdleRoutine() => Roam(seaRoamRadius);

    /// <summary>
    /// Walks to a random point within <paramref name="radius"/> of the spawn point, pauses 2–4 s, and again,
    /// for ever. The brain keeps the steps; a roam begun while they are stepping gets steps of its own.
    /// </summary>
    IEnumerator Roam(float radius) => (roamSteps.stepping ? new RoamSteps(this) : roamSteps).Begin(radius);

    sealed class RoamSteps(PlayerReactingBrain brain) : IEnumerator
    {
        float radius;
        bool paused = true;
        public bool stepping;

        public object? Current { get; private set; }

        public RoamSteps Begin(float radius)
        {
            this.radius = radius;
            paused = true;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            stepping = true;
            try
            {
                paused = !paused;
                if (!paused)
                {
                    brain.agent.SetDestination(brain.spawnPos + KesmaUtilities.InsideUnitCircle(radius));
                    brain.roamStarted = Time.gameTime;
                    Current = brain.roamOver;
                }
                else
                {
                    brain.pauseEnd = Time.gameTime + GameRandom.Range(minRoamPause, maxRoamPause);
                    Current = brain.pauseOver;
                }
                return true;
            }
            finally
            {
                stepping = false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Arrived, or no longer walking there: the agent was stopped or switched off, it has no path or only one
    // that ends short of the point, or the roam took too long.
    bool IsRoamOver() =>
        agent.IsAtDestination(arrivalSqrDistance)
        || !agent.isActiveAndEnabled
        || agent.isStopped
        || agent.pathStatus != NavPathStatus.Complete
        || Time.gameTime - roamStarted >= roamTimeLimit;
}
