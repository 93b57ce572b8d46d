using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>The object a tween is bound to, and the one question the system asks of it every frame.</summary>
internal readonly struct TweenTarget
{
    public TweenTarget(object? value) => this.value = value;

    public object? value { get; }

    /// <summary>Type tests rather than an interface, so the engine's own objects need no tween knowledge.</summary>
    public bool isDestroyed => value switch
    {
        null => false,
        Transform t => t.sceneObject.IsDestroyed,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        ITweenTarget x => x.IsDestroyed,
        _ => false,
    };

    /// <summary>The target itself, or for a scene object also its transform and its components.</summary>
    public bool BelongsTo(object candidate)
    {
        if (value == null) return false;
        if (ReferenceEquals(value, candidate)) return true;
        if (candidate is not SceneObject obj) return false;
        return value switch
        {
            Transform t => t.sceneObject == obj,
            Component c => c.sceneObject == obj,
            _ => false,
        };
    }
}
