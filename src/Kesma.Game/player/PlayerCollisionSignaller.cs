using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>
/// Sits on a trigger volume and reports the player's arrival and departure, once per stay however many
/// colliders the player has.
/// </summary>
public sealed class PlayerCollisionSignaller : Behaviour
{
    public event Action? PlayerEnterEvent;
    public event Action? PlayerExitEvent;

    public bool isPlayerInside;

    readonly List<Collider> colliders = new();

    public bool IsPlayerInside() => isPlayerInside;

    /// <summary>The player is whatever carries the agent mover; a collider counts through its physics body.</summary>
    public bool IsPlayer(Collider collider)
    {
        var body = collider.attachedBody;
        if (body == null) return false;
        var mover = AgentMover.instance;
        return mover != null && ReferenceEquals(body.sceneObject, mover.sceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlayerInside || !IsPlayer(other)) return;
        isPlayerInside = true;
        PlayerEnterEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isPlayerInside || !IsPlayer(other)) return;
        isPlayerInside = false;
        PlayerExitEvent?.Invoke();
    }

    /// <summary>Ends a stay and re-arms the volume: whatever is still inside enters afresh.</summary>
    public void ResetTriggers()
    {
        if (isPlayerInside)
        {
            isPlayerInside = false;
            PlayerExitEvent?.Invoke();
        }
        colliders.Clear();
        sceneObject.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            c.enabled = false;
            c.enabled = true;
        }
    }
}
