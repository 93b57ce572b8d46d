using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// The player never presses an attack button: every frame this picks the target (units before anything
/// else) and decides between swinging at it, shooting it and doing nothing.
/// </summary>
public sealed class PlayerAttackCoordinator : Behaviour
{
    const float radiansToDegrees = 57.29578f;
    const float flatEpsilon = 1e-5f;

    /// <summary>Closer than this is melee, farther is ranged; exactly at it, neither.</summary>
    [Designer] public float attackDistance;

    /// <summary>A swing needs the target within this many degrees of the character's facing.</summary>
    [Designer] public float meleeAngle;

    public MeleeAttackController meleeAttack = null!;
    public RangedAttackController rangedAttack = null!;
    public ClosestTargetFinder targetFinder = null!;
    public TargetLooker targetLooker = null!;
    public IHitable? currentTarget;
    public List<IHitable> currentTargetList = new();

    protected override void OnCreate()
    {
        meleeAttack = GetComponent<MeleeAttackController>()!;
        rangedAttack = GetComponent<RangedAttackController>()!;
        targetFinder = GetComponent<ClosestTargetFinder>()!;
        targetLooker = GetComponent<TargetLooker>()!;
    }

    /// <summary>Stops everything and stops deciding, while the player is aboard the ship.</summary>
    public void DisableCoordinator()
    {
        StopAttacksAndClear();
        enabled = false;
    }

    public void EnableCoordinator() => enabled = true;

    public void StopAttacksAndClear()
    {
        rangedAttack.EndShooting();
        meleeAttack.EndAttacking();
        targetLooker.EmptyTarget();
        currentTarget = null;
    }

    /// <summary>The nearest unit in range, else the nearest hitable of any kind, else none.</summary>
    public IHitable? FindTarget()
    {
        currentTargetList = targetFinder.GetHitableList();
        if (currentTargetList.Count == 0) return null;
        foreach (var hitable in currentTargetList)
            if (hitable.GetHandPropType() == HandPropType.Pistol) return hitable;
        return currentTargetList[0];
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    protected override void OnUpdate()
    {
        var target = FindTarget();
        if (target == null)
        {
            StopAttacksAndClear();
            return;
        }
        currentTarget = target;
        var t = target.GetTransform();
        var p = target.GetHandPropType();
        var d = Vector3.Distance(transform.position, t.position);
        var a = FlatAngle(t.position - transform.position, transform.forward);

        bool ranged = p == HandPropType.Pistol && d > attackDistance;
        bool melee = d < attackDistance && a < meleeAngle;

        if (rangedAttack.isAttacking && !ranged)
        {
            rangedAttack.EndShooting();
            targetLooker.EmptyTarget();
        }
        if (meleeAttack.isAttacking && !melee) meleeAttack.EndAttacking();

        if (melee && !meleeAttack.isAttacking)
        {
            if (p == HandPropType.Pistol)
            {
                meleeAttack.StartAttacking(HandPropType.Sword);
                targetLooker.SetTarget(t);
            }
            else
            {
                meleeAttack.StartAttacking(p);
            }
            return;
        }
        if (ranged && !rangedAttack.isAttacking)
        {
            rangedAttack.StartShooting(p, target);
            // Also while the pistol is locked: the character still turns to face the unit.
            targetLooker.SetTarget(t);
        }
    }

    /// <summary>Unsigned degrees between two directions seen from above; 0 when either has no flat length.</summary>
    public static float FlatAngle(Vector3 a, Vector3 b)
    {
        a.Y = 0f;
        b.Y = 0f;
        var la = a.Length();
        var lb = b.Length();
        if (la <= flatEpsilon || lb <= flatEpsilon) return 0f;
        var dot = Vector3.Dot(a / la, b / lb);
        return MathF.Acos(Math.Clamp(dot, -1f, 1f)) * radiansToDegrees;
    }
}
