using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Enemies;

/// <summary>
/// What a struck raider shows beyond its behaviour: a red flash and a squash at every surviving hit, and at
/// death a soft topple onto its back followed by a sink into the ground.
/// </summary>
public sealed class EnemyJuice : Behaviour
{
    /// <summary>How long a hit's red flash stays on.</summary>
    public const float flashSeconds = 0.08f;

    const float toppleSeconds = 0.45f;
    const float sinkDelay = 0.3f;
    const float sinkSeconds = 0.7f;

    /// <summary>Holds every drawn bone; it topples as one.</summary>
    [Designer] public Transform body = null!;

    public KesmaMaterialOverrider[] flashes = [];

    UnitController unit = null!;

    protected override void OnCreate()
    {
        unit = GetComponent<UnitController>()!;
        flashes = sceneObject.GetComponentsInChildren<KesmaMaterialOverrider>(includeInactive: true)
            .Where(o => o.sceneObject.GetComponentInParent<Kesma.Game.Combat.HandProp>(includeInactive: true) == null).ToArray();
        foreach (var flash in flashes) flash.PreparePulse(flashSeconds);
        // Kept, so the removal at death takes off these very delegates instead of making new ones to match.
        onDamage = OnDamage;
        onDeath = OnDeath;
        unit.DamageTakenEvent += onDamage;
        unit.DeathEvent += onDeath;
    }

    Kesma.Game.Combat.UnitController.DamageEventDelegate? onDamage;
    Kesma.Game.Combat.UnitController.StateChangeDelegate? onDeath;

    protected override void OnDestroyed()
    {
        unit.DamageTakenEvent -= onDamage;
        unit.DeathEvent -= onDeath;
    }

    void OnDamage(UnitController.DamageEventArgs args)
    {
        foreach (var flash in flashes)
        {
            flash.SetPulseColor(Color.FromBytes(255, 60, 50));
            flash.TriggerPulse(1, flashSeconds);
        }
        if (args.isDeathBlow) return;
        body.localScale = Vector3.One;
        body.TweenPunchScale(new Vector3(0.18f, -0.15f, 0.18f), 0.25f);
    }

    void OnDeath(UnitController dead)
    {
        body.localScale = Vector3.One;
        body.TweenLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.47f), toppleSeconds).SetEase(Ease.OutQuad);
        body.TweenLocalPosition(new Vector3(0, 0.12f, 0), toppleSeconds);
        body.TweenLocalPositionY(-0.9f, sinkSeconds).SetDelay(toppleSeconds + sinkDelay).SetEase(Ease.InQuad);
    }
}
