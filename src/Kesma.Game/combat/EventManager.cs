using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Combat;

/// <summary>
/// The stage's shared player events and places: the player's death and respawn, where the player and the
/// ship come back, and how many gathered pieces still lie uncollected in the world.
/// </summary>
public sealed class EventManager : MonoSingleton<EventManager>
{
    public const string targetReachKey = "TargetReach";

    public event Action? PlayerDeathEvent;
    public event Action? PlayerRespawnEvent;

    /// <summary>Read from the store on the first frame; nothing in the game uses it yet.</summary>
    public bool firstTimeInBuilding;

    [Designer] public SceneObject? enemyLv1;
    [Designer] public SceneObject? enemyLv2;
    [Designer] public SceneObject? enemyLv3;

    /// <summary>The player respawns at its position.</summary>
    [Designer] public SceneObject mainIsland = null!;

    /// <summary>The player's ship is put back here when the player or the ship dies.</summary>
    [Designer] public Transform shipResPos = null!;

    /// <summary>Uncollected pieces in the world; a plain shared count, never clamped.</summary>
    public int totalCollectable;

    protected override void OnFirstFrame() => firstTimeInBuilding = Storage.keyValues.GetInt(targetReachKey, 0) == 1;

    public void PlayerDead() => PlayerDeathEvent?.Invoke();

    public void PlayerRespawn()
    {
        for (int i = 0; i < meleeAttackers.Count; i++) meleeAttackers[i].ResetAttack();
        PlayerRespawnEvent?.Invoke();
    }

    /// <summary>
    /// Every melee attacker, enemies included, stops swinging when the player comes back. They are listed
    /// here rather than subscribed: an enemy leaving at its death would otherwise rebuild the event's whole
    /// list of handlers. Room for every fighter of a stage from the start (the player, every camp's raiders),
    /// so the last raiders to wake add to it freely.
    /// </summary>
    internal readonly List<MeleeAttackController> meleeAttackers = new(32);
}
