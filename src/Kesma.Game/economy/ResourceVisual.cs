using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Economy;

/// <summary>
/// A piece of a resource on its way into a building site: it pops up from nothing, flies an arc that follows
/// the site, shrinks away as it arrives, says so, and is gone a second later.
/// <para>
/// The piece steps its own flight once a frame, on the tween clock (first advanced the frame after it
/// starts, finished in the frame whose time reaches the duration, default easing), rather than through three
/// tween handles per piece: a site at full speed launches twenty pieces a second, and this way a flight
/// allocates nothing.
/// </para>
/// </summary>
public sealed class ResourceVisual : Behaviour
{
    public delegate void ResourceDelegate(ResourceVisual visual);

    public const float flightSeconds = 0.4f;
    public const float arcHeight = 5f;
    public const float appearSeconds = 0.05f;
    public const float vanishDelay = 0.35f;
    public const float vanishSeconds = 0.05f;
    public const float lingerSeconds = 1f;

    // The tween clock's own allowance, so a flight of 24 frames of 1/60 s ends in the 24th.
    const double timeTolerance = 1e-6;

    [Designer] public ResourceType resourceType;

    /// <summary>Played where the piece sets off; none for silence.</summary>
    [Designer] public string? launchSound;

    public int carriedAmount;
    public SceneObject target = null!;
    public Vector3 startPos;

    public event ResourceDelegate? ResourceLandedEvent;

    bool flying;
    int startFrame;
    double elapsed;

    public bool isFlying => flying;

    public void MoveToUpgradeArea(SceneObject target)
    {
        transform.rotation = GameRandom.rotation;
        transform.localScale = Vector3.Zero;
        this.target = target;
        startPos = transform.position;
        flying = true;
        elapsed = 0;
        startFrame = Time.frameCount;
        Sound.PlayAt(launchSound, startPos);
    }

    protected override void OnUpdate()
    {
        if (!flying || Time.frameCount == startFrame) return;
        elapsed += Time.frameTime;
        var done = elapsed + timeTolerance >= flightSeconds;
        var p = done ? 1f : Ease.Evaluate(Easing.defaultEase, (float)(elapsed / flightSeconds));
        if (!target.IsDestroyed) transform.position = KesmaUtilities.ParabolicLerp(startPos, target.transform.position, arcHeight, p);
        transform.localScale = new Vector3(ScaleAt(elapsed));
        if (!done) return;

        flying = false;
        ResourceLandedEvent?.Invoke(this);
        Destroy(sceneObject, lingerSeconds);
    }

    /// <summary>Grows from nothing over the first moment, then shrinks to nothing over the last.</summary>
    static float ScaleAt(double t)
    {
        if (t + timeTolerance >= vanishDelay)
        {
            var shrink = t - vanishDelay;
            return shrink + timeTolerance >= vanishSeconds ? 0f : 1f - Ease.Evaluate(Easing.defaultEase, (float)(shrink / vanishSeconds));
        }
        return t + timeTolerance >= appearSeconds ? 1f : Ease.Evaluate(Easing.defaultEase, (float)(t / appearSeconds));
    }
}
