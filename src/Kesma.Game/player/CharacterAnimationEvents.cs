using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>
/// Receives the timing marks of the character's action clips and passes them on as events: the sweep's
/// damage window and the moments of a shot.
/// </summary>
public sealed class CharacterAnimationEvents : Behaviour
{
    public event Action? AttackSweepStartedEvent;
    public event Action? AttackSweepEndedEvent;
    public event Action? ShootEvent;
    public event Action? ShootEnd;

    public void AttackStarted() => AttackSweepStartedEvent?.Invoke();
    public void AttackEnded() => AttackSweepEndedEvent?.Invoke();
    public void Shoot() => ShootEvent?.Invoke();
    public void ShootEnded() => ShootEnd?.Invoke();
}
