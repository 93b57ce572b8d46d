using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// What a ship at sea shows beyond its behaviour: it bobs and rolls on the waves; smoke leaves its cannon as
/// a ball is fired; a hit flashes it red and shows its health bar for a while; and where it goes under, a
/// wreck of its own tilts and sinks.
/// </summary>
public sealed class NavalShipJuice : Behaviour
{
    /// <summary>How long a hit's red flash stays on.</summary>
    public const float flashSeconds = 0.08f;

    const float barSeconds = 4f;
    const float bobHeight = 0.12f;
    const float rollDegrees = 3f;

    /// <summary>What is drawn, bobbed and rolled inside the ship's object; none leaves the drawing alone.</summary>
    [Designer] public Transform? body;
    [Designer] public CanvasVisibilityController? bar;
    [Designer] public Image? fill;
    [Designer] public ParticleEffect? muzzleFlash;

    /// <summary>Placed where the ship was when it went under; it sinks by itself.</summary>
    [Designer] public SceneObject? wreck;

    public KesmaMaterialOverrider[] flashes = [];

    UnitController unit = null!;
    EnemyShipBrain? brain;
    ShipCombat? cannon;
    Cannonball? lastBall;
    float barHideAt;
    float phase;
    bool wrecked;

    protected override void OnCreate()
    {
        unit = GetComponent<UnitController>()!;
        brain = GetComponent<EnemyShipBrain>();
        cannon = GetComponent<ShipCombat>();
        flashes = (body?.sceneObject ?? sceneObject).GetComponentsInChildren<KesmaMaterialOverrider>(includeInactive: true).ToArray();
        foreach (var flash in flashes) flash.PreparePulse(flashSeconds);
        unit.DamageTakenEvent += OnDamage;
        phase = transform.position.X * 0.37f + transform.position.Z * 0.21f;
    }

    protected override void OnDestroyed() => unit.DamageTakenEvent -= OnDamage;

    protected override void OnUpdate()
    {
        if (body != null)
        {
            var t = Time.gameTime + phase;
            body.localPosition = new Vector3(0, bobHeight * MathF.Sin(t * 1.7f), 0);
            body.localRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.6f * rollDegrees * MathF.PI / 180f * MathF.Sin(t * 1.1f), rollDegrees * MathF.PI / 180f * MathF.Sin(t * 1.3f));
        }

        var ball = brain != null ? brain.cannon : cannon?.cannon;
        if (ball != null && ball != lastBall) muzzleFlash?.Play();
        lastBall = ball;

        if (bar == null) return;
        if (fill != null)
        {
            var share = unit.maxHealth > 0f ? Math.Clamp(unit.currentHealth / unit.maxHealth, 0f, 1f) : 0f;
            fill.rectTransform.anchorMax = new Vector2(share, fill.rectTransform.anchorMax.Y);
        }
        var cameras = CameraManager.instance;
        if (cameras != null && cameras.mainCam != null) bar.transform.forward = cameras.mainCam.transform.forward;
        if (bar.targetAlpha > 0f && Time.gameTime >= barHideAt) bar.Hide();
    }

    void OnDamage(UnitController.DamageEventArgs damage)
    {
        foreach (var flash in flashes)
        {
            flash.SetPulseColor(Color.FromBytes(255, 60, 50));
            flash.TriggerPulse(1, flashSeconds);
        }
        barHideAt = Time.gameTime + barSeconds;
        bar?.Show();
        if (damage.isDeathBlow) bar?.Hide();
    }

    // The ship's object goes out of the scene when it has sunk: the wreck takes its place there.
    protected override void OnDisabled()
    {
        if (wrecked || wreck == null || !unit.isDead) return;
        wrecked = true;
        SceneObject.Instantiate(wreck, transform.position, transform.rotation);
    }
}
