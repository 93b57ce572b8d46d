using System.Collections;
using System.Globalization;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Sea;
using Kesma.Game.Services;
using Kesma.Platform.Animation;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Combat;

/// <summary>
/// Plays the player's death and brings the player back: the body lies still, the screen fades out, the
/// player (and the ship) go back to their respawn points with full health, and the screen fades in. Nothing
/// is lost but time. It also keeps the player's own health bar filled and shows it for a while after hits.
/// </summary>
public sealed class PlayerDeathHandler : Behaviour
{
    public const string deathCounterKey = "playerDeathCounter";

    const float barPeriod = 8f;
    const float lyingStillSeconds = 2f;
    const float fadeOutSeconds = 1f;
    const float fadedOutWait = 1.5f;
    const float fadeInSeconds = 1f;
    const float respawnedSpeed = 3.5f;

    /// <summary>The counts of earlier deaths at which a death is the 1st, 5th, 10th or 15th.</summary>
    public static readonly int[] milestoneDeaths = [0, 4, 9, 14];

    /// <summary>The attribution service's tokens for the 1st, 5th, 10th and 15th death, in that order.</summary>
    [Designer] public string[] attributionTokens = [];

    public CanvasManager canvasManager = null!;
    public EventManager eventManager = null!;
    public UnitController unitController = null!;
    public NavAgent navMeshAgent = null!;
    public Animator? animator;

    /// <summary>Its ship is put back at its respawn point at every death; a stage without ships moves the player alone.</summary>
    public ShipManager? shipManager;

    /// <summary>The body shown while the player is dead.</summary>
    [Designer] public SceneObject? armature;

    /// <summary>The bar's fill: its right edge stands at the share of health left.</summary>
    [Designer] public Image healthBar = null!;

    /// <summary>The bar's frame, under the canvas whose fade shows and hides it.</summary>
    [Designer] public Image barHolder = null!;

    /// <summary>Counts down to the next hiding of the bar; hits do not restart it.</summary>
    public float healthBarCloseTime = barPeriod;

    static readonly WaitSeconds lyingStill = Wait.Seconds(lyingStillSeconds);
    static readonly WaitSeconds fadedOut = Wait.Seconds(fadedOutWait);
    static readonly WaitSeconds fadingIn = Wait.Seconds(fadeInSeconds);

    /// <summary>How many deaths' analytics ids are written at a time, ahead of the deaths they name.</summary>
    const int idsAhead = 16;

    CanvasVisibilityController barVisibility = null!;
    RectTransform barFill = null!;
    RigidBody? body;
    KeptRoutine death = null!;
    KeptRoutine respawn = null!;

    // The "playerDied:" ids of the next deaths, made before they happen, so a death seldom writes a string.
    readonly string[] deathIds = new string[idsAhead];
    int firstIdDeath = int.MinValue;

    protected override void OnFirstFrame()
    {
        canvasManager = CanvasManager.instance;
        eventManager = EventManager.instance;
        shipManager = ShipManager.instance;
        unitController = GetComponent<UnitController>()!;
        navMeshAgent = GetComponent<NavAgent>()!;
        animator = GetComponentInChildren<Animator>();
        body = GetComponent<RigidBody>();
        barVisibility = barHolder.GetComponentInParent<CanvasVisibilityController>(includeInactive: true)!;
        barFill = healthBar.rectTransform;
        death = new KeptRoutine(this, DeathSteps);
        respawn = new KeptRoutine(this, RespawnSteps);
        WriteDeathIdsFrom(Storage.keyValues.GetInt(deathCounterKey, 0) + 1);
        unitController.DeathEvent += OnDeath;
        unitController.RespawnEvent += OnRespawn;
        unitController.DamageTakenEvent += DamageTaken;
    }

    protected override void OnDestroyed()
    {
        if (unitController == null) return;
        unitController.DeathEvent -= OnDeath;
        unitController.RespawnEvent -= OnRespawn;
        unitController.DamageTakenEvent -= DamageTaken;
    }

    protected override void OnUpdate()
    {
        if (unitController == null) return;
        var share = unitController.maxHealth > 0f ? Math.Clamp(unitController.currentHealth / unitController.maxHealth, 0f, 1f) : 0f;
        barFill.anchorMax = new Vector2(share, barFill.anchorMax.Y);
        var cameras = CameraManager.instance;
        if (cameras != null && cameras.mainCam != null) barHolder.transform.forward = cameras.mainCam.transform.forward;
        healthBarCloseTime -= Kesma.Platform.Time.frameTime;
        if (healthBarCloseTime < 0f)
        {
            healthBarCloseTime = barPeriod;
            barVisibility.Hide();
        }
    }

    public void DamageTaken(UnitController.DamageEventArgs damageEvent) => barVisibility.Show();

    public void OnDeath(UnitController unit)
    {
        eventManager.PlayerDead();
        death.Start();
        var store = Storage.keyValues;
        var n = store.GetInt(deathCounterKey, 0);
        store.SetInt(deathCounterKey, n + 1);
        Analytics.LogEvent(DeathId(n + 1));
        var milestone = Array.IndexOf(milestoneDeaths, n);
        if (milestone >= 0 && milestone < attributionTokens.Length) Analytics.LogAttributionEvent(attributionTokens[milestone]);
    }

    public void OnRespawn(UnitController unit) => respawn.Start();

    /// <summary>
    /// The analytics id of the <paramref name="count"/>th death. Ids are written sixteen at a time, the first
    /// batch when the handler starts: only the death that begins the next sixteen writes any.
    /// </summary>
    string DeathId(int count)
    {
        if (count < firstIdDeath || count >= firstIdDeath + idsAhead) WriteDeathIdsFrom(count);
        return deathIds[count - firstIdDeath];
    }

    void WriteDeathIdsFrom(int count)
    {
        firstIdDeath = count;
        for (int i = 0; i < idsAhead; i++)
            deathIds[i] = string.Format(CultureInfo.InvariantCulture, Analytics.playerDiedEvent, count + i);
    }

    /// <summary>The body lies still for 2 s, the screen fades out, and behind it the player (and the ship) go back and are whole.</summary>
    public IEnumerator DeathRoutine() => DeathSteps().Begin();

    /// <summary>The screen fades in; then the bar is back and the enemies hear of the respawn.</summary>
    public IEnumerator RespawnRoutine() => RespawnSteps().Begin();

    RoutineSteps DeathSteps() => new((LieStill, lyingStill), (FadeOut, fadedOut), (PutBack, null));

    RoutineSteps RespawnSteps() => new((FadeIn, fadingIn), (StandUp, null));

    void LieStill()
    {
        // Death at sea ends the sailing first, as a landing without a dock would: the body then lies where
        // the seat was, and the respawn below finds the land controls back and the ship free to move.
        shipManager?.EndSailingAtDeath();
        barHolder.sceneObject.SetActive(false);
        armature?.SetActive(true);
        navMeshAgent.speed = 0f;
        if (body != null) body.velocity = Vector3.Zero;
        if (animator != null) animator.enabled = false;
        navMeshAgent.enabled = false;
    }

    void FadeOut() => canvasManager.FadeOutScreen(fadeOutSeconds, null);

    void PutBack()
    {
        transform.position = eventManager.mainIsland.transform.position;
        navMeshAgent.speed = respawnedSpeed;
        navMeshAgent.enabled = true;
        if (animator != null) animator.enabled = true;
        var ship = shipManager?.ship;
        if (ship != null) ship.position = eventManager.shipResPos.position;
        unitController.Respawn();
    }

    void FadeIn() => canvasManager.FadeInScreen(fadeInSeconds, null);

    void StandUp()
    {
        armature?.SetActive(false);
        barHolder.sceneObject.SetActive(true);
        barVisibility.Hide();
        eventManager.PlayerRespawn();
    }
}
