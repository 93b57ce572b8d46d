using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Combat;

/// <summary>
/// One tool model in a character's hand. It is either hidden (renderer off, alpha 0), fading in, shown or
/// fading out; the look it fades is <see cref="regular"/>, which an upgrade swaps for the model of the new level.
/// </summary>
public sealed class HandProp : Behaviour
{
    const float fadeDuration = 0.25f;

    [Designer] public HandPropType propType;

    /// <summary>The model variant in use: its renderer and its alpha.</summary>
    [Designer] public KesmaMaterialOverrider regular = null!;

    public bool isActive;
    public Tween? activeTween;

    // The starting tool fades in a frame after its character appears: for a camp of raiders, the frame after
    // their island wakes.
    protected override void OnCreate() => regular?.PrepareFade();

    /// <summary>Every prop starts invisible; the character's controller selects one a frame later.</summary>
    protected override void OnFirstFrame()
    {
        regular.overriddenRenderer.enabled = false;
        regular.SetAlpha(0f);
    }

    /// <summary>Selects or deselects the prop with a short fade; a repeated selection does not restart it.</summary>
    public void SetActive(bool active)
    {
        if (active == isActive) return;
        isActive = active;
        // Killed where it stands: a fade-out cut short never switches the renderer off behind the new fade.
        if (activeTween is { isActive: true }) activeTween.Value.Kill();
        var look = regular;
        if (active)
        {
            look.overriddenRenderer.enabled = true;
            activeTween = look.AnimateAlpha(1f, fadeDuration);
        }
        else
        {
            activeTween = look.AnimateAlpha(0f, fadeDuration).OnComplete(hideRenderer, look);
        }
    }

    // One delegate for every fade-out: the hand changes tools whenever the target changes kind.
    static readonly Action<KesmaMaterialOverrider> hideRenderer = static look => look.overriddenRenderer.enabled = false;

    /// <summary>Swaps to another model of this tool and fades it in; whether the prop is selected stays as it was.</summary>
    public void SetRegular(KesmaMaterialOverrider newRegular)
    {
        activeTween?.Kill();
        regular.SetAlpha(0f);
        regular.overriddenRenderer.enabled = false;
        regular = newRegular;
        regular.overriddenRenderer.enabled = true;
        activeTween = regular.AnimateAlpha(1f, fadeDuration);
    }
}
