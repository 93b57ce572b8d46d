namespace Kesma.Platform.Tweens;

/// <summary>Which vector of a transform a tween moves; a switch rather than delegates, so no closure per tween.</summary>
internal enum TransformChannel
{
    Position = 0,
    LocalPosition = 1,
    LocalScale = 2,
}
