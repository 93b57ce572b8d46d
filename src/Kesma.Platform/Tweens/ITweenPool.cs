namespace Kesma.Platform.Tweens;

/// <summary>Where a finished tween node goes back to, without its owner knowing its kind.</summary>
internal interface ITweenPool
{
    void Return(TweenNode node);
}
