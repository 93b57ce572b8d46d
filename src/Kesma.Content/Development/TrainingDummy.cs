using System.Collections;
using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Development;

/// <summary>
/// Gives a practice unit a little life: it punches in size at every hit, and a while after it is knocked
/// down it stands up again with full health, so the yard never runs out of targets.
/// </summary>
public sealed class TrainingDummy : Behaviour
{
    [Designer] public float respawnDelay = 2f;

    /// <summary>The drawn part that punches.</summary>
    [Designer] public Transform? look;

    public int hits;
    UnitController unit = null!;

    protected override void OnCreate()
    {
        unit = GetComponent<UnitController>()!;
        unit.DamageTakenEvent += OnDamage;
        unit.DeathEvent += OnDeath;
    }

    void OnDamage(UnitController.DamageEventArgs args)
    {
        hits++;
        if (look == null) return;
        look.localScale = Vector3.One;
        look.TweenPunchScale(new Vector3(0.25f, -0.2f, 0.25f), 0.3f);
    }

    void OnDeath(UnitController dead) => StartRoutine(StandUpRoutine());

    IEnumerator StandUpRoutine()
    {
        yield return Wait.Seconds(respawnDelay);
        unit.Respawn();
    }
}
