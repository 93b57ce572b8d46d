namespace Kesma.Platform.Tweens;

/// <summary>
/// Something a tween can be bound to that is not a scene object, transform or component: a tween bound
/// to it dies, without completing, in the first frame it reads as destroyed.
/// </summary>
public interface ITweenTarget
{
    bool IsDestroyed { get; }
}
