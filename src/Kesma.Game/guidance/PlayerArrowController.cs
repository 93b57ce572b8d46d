using System.Collections;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Guidance;

/// <summary>
/// The arrow at the player's feet: while it is on it turns, level, towards its target and keeps sending
/// chevrons ahead that slide forward and fade, so a trail points the way.
/// </summary>
// After every other after-update step (the character turns itself there), so the rig's turn is the last word in the frame.
[ExecutionOrder(1000)]
public sealed class PlayerArrowController : MonoSingleton<PlayerArrowController>
{
    /// <summary>How far a chevron slides ahead, along its parent's forward, and in how many seconds.</summary>
    public const float chevronSlide = 0.8f;
    public const float chevronSlideSeconds = 0.85f;

    /// <summary>How long a chevron takes to fade out; it is gone at the end.</summary>
    public const float chevronFadeSeconds = 1f;

    /// <summary>A new chevron this often: about two show at once.</summary>
    public const float emitInterval = 0.8f;

    /// <summary>The piece that is copied for each chevron; its parent turns with the rig.</summary>
    [Designer] public Transform arrow = null!;

    /// <summary>The visible part of the rig, active exactly while the arrow is on.</summary>
    [Designer] public SceneObject cradle = null!;

    public Transform? currentTarget;
    public Routine? arrowRoutine;

    /// <summary>Chevrons still sliding or fading, oldest first.</summary>
    readonly List<Chevron> chevrons = new(8);
    readonly MaterialPropertyBlock fade = new();
    readonly WaitSeconds emitWait = Wait.Seconds(emitInterval);

    /// <summary>The chevrons emitted and not yet gone.</summary>
    public int liveChevrons => chevrons.Count;

    readonly record struct Chevron(SceneObject copy, MeshRenderer look, float born);

    protected override void OnCreate()
    {
        base.OnCreate();
        cradle.SetActive(false);
        // A chevron every 0.8 s for the whole first game: the copies are parked and reused, never rebuilt.
        if (!arrow.sceneObject.isPooled) arrow.sceneObject.UsePool(warmCount: warmChevrons);
        arrowSteps = ArrowRoutine();
        arrowHandle = ReserveRoutine();
    }

    const int warmChevrons = 3;

    // The trail's routine: its loop keeps nothing between passes, so one iterator, stopped after a wait and
    // started again, runs exactly as a new one would (an emit, then the wait). Kept with its handle, the
    // arrow switched on in play makes neither.
    IEnumerator? arrowSteps;
    Routine? arrowHandle;

    /// <summary>
    /// Each parked chevron gets its fade's room in its look the first time it is faded: the warmed ones are
    /// taken, faded out of sight and parked again now, at the stage's start, so the trail's first chevrons
    /// in play make nothing.
    /// </summary>
    protected override void OnFirstFrame()
    {
        var copies = new SceneObject[warmChevrons];
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i] = SceneObject.Instantiate(arrow.sceneObject, arrow.position, arrow.rotation, arrow.parent);
            SetAlpha(copies[i].GetComponentInChildren<MeshRenderer>(includeInactive: true)!, 0f);
        }
        foreach (var copy in copies) Destroy(copy);
    }

    protected override void OnAfterUpdate()
    {
        if (cradle.activeSelf) Face();
        FadeChevrons();
    }

    /// <summary>
    /// Turns the rig level towards the target's horizontal position. A target straight above or below, or one
    /// that is gone, gives no direction: the rig keeps the way it faced, rather than snapping to a default.
    /// </summary>
    void Face()
    {
        if (currentTarget == null || currentTarget.sceneObject.IsDestroyed) return;
        var direction = currentTarget.position - transform.position;
        direction.Y = 0f;
        if (!(direction.LengthSquared() > 1e-8f) || !float.IsFinite(direction.X + direction.Z)) return;
        transform.rotation = LookRotation.Create(direction, Vector3.UnitY);
    }

    /// <summary>Shows the rig and points it at <paramref name="target"/>; a second call only changes the target.</summary>
    public void SetTarget(Transform target)
    {
        cradle.SetActive(true);
        currentTarget = target;
        arrowRoutine ??= arrowHandle = StartRoutine(arrowSteps ?? ArrowRoutine(), arrowHandle);
    }

    /// <summary>Stops the chevrons and hides the rig; those already on their way finish their slide and fade.</summary>
    public void Disable()
    {
        if (arrowRoutine != null) StopRoutine(arrowRoutine);
        arrowRoutine = null;
        cradle.SetActive(false);
    }

    public IEnumerator ArrowRoutine()
    {
        while (true)
        {
            Emit();
            yield return emitWait;
        }
    }

    void Emit()
    {
        var copy = SceneObject.Instantiate(arrow.sceneObject, arrow.position, arrow.rotation, arrow.parent);
        copy.transform.TweenLocalPosition(arrow.localPosition + Vector3.UnitZ * chevronSlide, chevronSlideSeconds);
        var look = copy.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        SetAlpha(look, 1f);
        chevrons.Add(new Chevron(copy, look, Time.gameTime));
    }

    /// <summary>
    /// The rig fades its chevrons itself, through each renderer's property block: a fade of its own per chevron
    /// would copy the material and start a routine every 0.8 s for as long as the arrow is on.
    /// </summary>
    void FadeChevrons()
    {
        var now = Time.gameTime;
        for (int i = chevrons.Count - 1; i >= 0; i--)
        {
            var c = chevrons[i];
            if (c.copy.IsDestroyed)
            {
                chevrons.RemoveAt(i);
                continue;
            }
            var age = now - c.born;
            if (age >= chevronFadeSeconds)
            {
                SetAlpha(c.look, 0f);
                Destroy(c.copy);
                chevrons.RemoveAt(i);
                continue;
            }
            SetAlpha(c.look, 1f - age / chevronFadeSeconds);
        }
    }

    void SetAlpha(MeshRenderer look, float alpha)
    {
        look.GetPropertyBlock(fade);
        fade.SetFloat(KesmaShaderUtilities.KesmaToonKeywords.alpha, alpha);
        look.SetPropertyBlock(fade);
    }
}
