using System.Collections;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Combat;

/// <summary>
/// A land enemy: it roams around where it was placed, chases the nearest target its sensor sees, swings its
/// sword when close, is knocked back and shows its health bar when hit, and on death drops its coins and
/// goes.
/// </summary>
public sealed class Enemy : Behaviour
{
    const float roamRadius = 6f;
    const float healthBarPeriod = 10f;
    const float knockBackSeconds = 0.35f;
    const float removalDelay = 1.5f;

    [Designer] public int coinAmount;
    [Designer] public float hitbackForce;

    /// <summary>Counts down to the next hiding of the bar; hits do not restart it.</summary>
    [Designer] public float healthBarCloseTime;

    [Designer] public float attackDistance;

    /// <summary>Roaming moves come every <see cref="walkDelay"/> to twice that.</summary>
    [Designer] public float walkDelay;

    /// <summary>The bar's fill: its right edge stands at the share of health left.</summary>
    [Designer] public Image healthBar = null!;

    /// <summary>The bar's frame, carrying the fade that shows and hides it.</summary>
    [Designer] public Image barHolder = null!;

    [Designer] public CollectableController coinCollectable = null!;

    /// <summary>The body shown once the enemy is dead.</summary>
    [Designer] public SceneObject? armature;

    [Designer] public ParticleEffect? hitFx;

    public float randomWalkTimeStamp;
    public bool isAlive;
    public Vector3 spawnPos;

    public UnitController unit = null!;
    public ClosestTargetFinder finder = null!;
    public MeleeAttackController meleeAttackController = null!;
    public TargetLooker looker = null!;
    public RigidBody rb = null!;
    public NavAgent agent = null!;

    CanvasVisibilityController barVisibility = null!;
    RectTransform barFill = null!;

    protected override void OnCreate()
    {
        agent = GetComponent<NavAgent>()!;
        unit = GetComponent<UnitController>()!;
        finder = GetComponent<ClosestTargetFinder>()!;
        looker = GetComponent<TargetLooker>()!;
        meleeAttackController = GetComponent<MeleeAttackController>()!;
        rb = GetComponent<RigidBody>()!;
        barVisibility = barHolder.GetComponentInParent<CanvasVisibilityController>(includeInactive: true)!;
        barFill = healthBar.rectTransform;
        // Kept, so the removal at death takes off these very delegates instead of making new ones to match.
        onDamage = DamageTaken;
        onDeath = OnUnitDeath;
        for (int i = 0; i < reopenClocks.Length; i++) reopenClocks[i] = (new ReopenSteps(this), ReserveRoutine());
        deathSteps = new DeathSteps(this);
        deathHandle = ReserveRoutine();
        unit.DamageTakenEvent += onDamage;
        unit.DeathEvent += onDeath;
    }

    UnitController.DamageEventDelegate? onDamage;
    UnitController.StateChangeDelegate? onDeath;

    // Waits hold no progress of their own, so every enemy shares these.
    static readonly WaitSeconds knockBackWait = Wait.Seconds(knockBackSeconds);
    static readonly WaitSeconds removalWait = Wait.Seconds(removalDelay);

    // Declared so the shared waits are made with the first enemy, as the stage loads, and not at the first
    // knock-back of the game, which is all a field initialiser alone promises.
    static Enemy()
    {
    }

    protected override void OnDestroyed()
    {
        unit.DamageTakenEvent -= onDamage;
        unit.DeathEvent -= onDeath;
    }

    protected override void OnFirstFrame()
    {
        spawnPos = NavMeshManager.instance.ProjectToNavmesh(transform.position);
        isAlive = unit.currentHealth > 0f;
    }

    protected override void OnUpdate()
    {
        HealthBarConfiguration();
        if (!isAlive) return;
        var target = FindTarget();
        if (target != null)
        {
            var targetTransform = target.GetTransform();
            var d = Vector3.Distance(transform.position, targetTransform.position);
            if (d < attackDistance)
            {
                // While swinging the agent keeps the destination it had.
                meleeAttackController.StartAttacking(HandPropType.Sword);
                looker.SetTarget(targetTransform);
                return;
            }
            if (agent.isActiveAndEnabled) agent.SetDestination(targetTransform.position);
            meleeAttackController.EndAttacking();
            return;
        }
        if (meleeAttackController.isAttacking) meleeAttackController.EndAttacking();
        var now = Time.gameTime;
        if (randomWalkTimeStamp < now)
        {
            randomWalkTimeStamp = now + GameRandom.Range(walkDelay, 2f * walkDelay);
            GoToRandomPoint();
        }
    }

    public IHitable? FindTarget() => finder.GetClosestHitable();

    public void GoToRandomPoint()
    {
        var c = GameRandom.insideUnitCircle;
        if (agent.isActiveAndEnabled) agent.SetDestination(spawnPos + new Vector3(roamRadius * c.X, 0f, roamRadius * c.Y));
    }

    public void HealthBarConfiguration()
    {
        var share = unit.maxHealth > 0f ? Math.Clamp(unit.currentHealth / unit.maxHealth, 0f, 1f) : 0f;
        barFill.anchorMax = new Vector2(share, barFill.anchorMax.Y);
        var cameras = CameraManager.instance;
        if (cameras != null && cameras.mainCam != null) barHolder.transform.forward = cameras.mainCam.transform.forward;
        healthBarCloseTime -= Time.frameTime;
        if (healthBarCloseTime < 0f)
        {
            healthBarCloseTime = healthBarPeriod;
            barVisibility.targetAlpha = 0f;
        }
    }

    public void DamageTaken(UnitController.DamageEventArgs damageEvent)
    {
        if (damageEvent.isDeathBlow) return;
        hitFx?.Play();
        barVisibility.targetAlpha = 1f;
        agent.enabled = false;
        rb.isKinematic = false;
        // Pushed backwards along its own facing, wherever the blow came from.
        rb.AddForce(-hitbackForce * transform.forward, ForceMode.Impulse);
        Haptics.Impact(HapticImpact.Medium);
        // Each blow reopens on its own clock, as ReopenRoutine does. The enemy keeps a few clocks of its own,
        // enough for the blows that land within one knock-back, so a blow makes no routine.
        for (int i = 0; i < reopenClocks.Length; i++)
        {
            var (steps, handle) = reopenClocks[i];
            if (handle.isRunning) continue;
            reopenClocks[i].handle = StartRoutine(steps.Begin(), handle);
            return;
        }
        StartRoutine(ReopenRoutine());
    }

    readonly (ReopenSteps steps, Routine handle)[] reopenClocks = new (ReopenSteps, Routine)[3];
    DeathSteps deathSteps = null!;
    Routine deathHandle = null!;

    /// <summary>ReopenRoutine as steps an enemy keeps: the wait, then the reopening.</summary>
    sealed class ReopenSteps(Enemy owner) : IEnumerator
    {
        int step;

        public object? Current => knockBackWait;

        public ReopenSteps Begin()
        {
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0: return true;
                case 1: owner.Reopen(); return false;
                default: return false;
            }
        }

        public void Reset() => step = 0;
    }

    void Reopen()
    {
        // A knock-back that outlives its enemy leaves the agent off: the body lies where it fell.
        if (isAlive) agent.enabled = true;
        rb.isKinematic = true;
    }

    public void OnUnitDeath(UnitController deadUnit)
    {
        // DeathRoutine as steps the enemy keeps, so a death makes no routine; a second death while the first
        // still runs (health set back by hand) gets a routine of its own, as before.
        if (deathHandle.isRunning) StartRoutine(DeathRoutine());
        else deathHandle = StartRoutine(deathSteps.Begin(), deathHandle);
    }

    /// <summary>DeathRoutine as steps an enemy keeps: the fall, a coin a frame, the wait, the removal.</summary>
    sealed class DeathSteps(Enemy owner) : IEnumerator
    {
        int step;

        public object? Current { get; private set; }

        public DeathSteps Begin()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (step == 0) owner.Fall();
            int coin = step++;
            if (coin < owner.coinAmount)
            {
                CollectableController.EjectCounted(owner.coinCollectable, owner.transform.position);
                Current = Wait.NextFrame;
                return true;
            }
            if (coin == owner.coinAmount)
            {
                Current = removalWait;
                return true;
            }
            Current = null;
            if (coin == owner.coinAmount + 1) SceneObject.Destroy(owner.sceneObject);
            return false;
        }

        public void Reset() => Begin();
    }

    void Fall()
    {
        agent.enabled = false;
        finder.enabled = false;
        looker.enabled = false;
        isAlive = false;
        var animator = GetComponentInChildren<Animator>();
        if (animator != null) animator.enabled = false;
        armature?.SetActive(true);
    }

    public IEnumerator ReopenRoutine()
    {
        yield return knockBackWait;
        Reopen();
    }

    public IEnumerator DeathRoutine()
    {
        Fall();
        for (int i = 0; i < coinAmount; i++)
        {
            CollectableController.EjectCounted(coinCollectable, transform.position);
            yield return Wait.NextFrame;
        }
        yield return removalWait;
        SceneObject.Destroy(sceneObject);
    }
}
