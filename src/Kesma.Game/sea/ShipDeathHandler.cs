using System.Collections;
using Kesma.Game.Combat;
using Kesma.Game.Framework;
using Kesma.Platform.Navigation;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// The player's ship sinking and coming back: a second after its unit dies it is whole again, the screen
/// fades out, the ship is put back at its respawn point with the seated player riding along, and the screen
/// fades in.
/// </summary>
public sealed class ShipDeathHandler : Behaviour
{
    public const float healDelay = 1f;
    public const float fadeSeconds = 1f;
    public const float fadedOutWait = 1.5f;

    static readonly WaitSeconds untilHealed = Wait.Seconds(healDelay);
    static readonly WaitSeconds whileFadedOut = Wait.Seconds(fadedOutWait);

    public CanvasManager canvasManager = null!;
    public EventManager eventManager = null!;
    public UnitController unitController = null!;
    public NavAgent? agent;
    public ShipManager shipManager = null!;

    KeptRoutine death = null!;
    KeptRoutine respawn = null!;

    protected override void OnFirstFrame()
    {
        canvasManager = CanvasManager.instance;
        eventManager = EventManager.instance;
        unitController = GetComponent<UnitController>()!;
        agent = GetComponent<NavAgent>();
        shipManager = ShipManager.instance;
        death = new KeptRoutine(this, DeathSteps);
        respawn = new KeptRoutine(this, RespawnSteps);
        unitController.DeathEvent += OnDeath;
        unitController.RespawnEvent += OnRespawn;
    }

    protected override void OnDestroyed()
    {
        if (unitController == null) return;
        unitController.DeathEvent -= OnDeath;
        unitController.RespawnEvent -= OnRespawn;
    }

    public void OnDeath(UnitController unit)
    {
        Logger.Log("is dead");
        death.Start();
    }

    public void OnRespawn(UnitController unit) => respawn.Start();

    /// <summary>The ship stops, and a second later it is whole again.</summary>
    public IEnumerator DeathRoutine() => DeathSteps().Begin();

    /// <summary>The screen fades out; behind it the ship goes back to its respawn point, and the screen fades in.</summary>
    public IEnumerator RespawnRoutine() => RespawnSteps().Begin();

    RoutineSteps DeathSteps() => new((Stop, untilHealed), (unitController.Respawn, null));

    RoutineSteps RespawnSteps() => new((FadeOut, whileFadedOut), (PutBack, null));

    void Stop()
    {
        if (agent != null) agent.speed = 0f;
    }

    void FadeOut() => canvasManager.FadeOutScreen(fadeSeconds, null);

    void PutBack()
    {
        transform.position = eventManager.shipResPos.position;
        canvasManager.FadeInScreen(fadeSeconds, null);
    }
}
