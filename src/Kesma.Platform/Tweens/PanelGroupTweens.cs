using Kesma.Platform.Interface;

namespace Kesma.Platform.Tweens;

/// <summary>Fades of interface panels, bound to the panel: they die with it.</summary>
public static class PanelGroupTweens
{
    /// <summary>The group's alpha from its present value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this PanelGroup group, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        var system = TweenSystem.Require();
        return system.Add(FloatTween.Alpha(system.floats, group, TweenArguments.Finite(to, nameof(to)), duration)).SetTarget(group);
    }
}
