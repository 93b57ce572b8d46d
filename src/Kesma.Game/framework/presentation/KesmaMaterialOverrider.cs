using System.Collections;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;
using Toon = Kesma.Game.Framework.KesmaShaderUtilities.KesmaToonKeywords;
using Pass = Kesma.Game.Framework.KesmaShaderUtilities.KesmaPassKeywords;

namespace Kesma.Game.Framework;

/// <summary>
/// Changes the look of one renderer at run time: gives it its own material instance, sets and animates the
/// toon properties, switches between the opaque and transparent variants as alpha crosses 1, keeps the
/// outline in a per-renderer override and flashes the pulse.
/// </summary>
public sealed class KesmaMaterialOverrider : Behaviour
{
    [Designer] public int opaqueQueue = Material.opaqueQueue;
    [Designer] public int transparentQueue = Material.transparentQueue;
    [Designer] public bool overrideDefaultOutlineProperties;
    [Designer] public float defaultOutlineThickness;
    [Designer] public float defaultOutlineAlpha;
    [Designer] public Color defaultOutlineColor;

    public MeshRenderer overriddenRenderer = null!;
    public Material overriddenMaterial = null!;
    public MaterialPropertyBlock outlinePropertyBlock = null!;
    public Routine? pulseRoutine;

    protected override void OnCreate()
    {
        overriddenRenderer = GetComponent<MeshRenderer>()!;
        overriddenMaterial = overriddenRenderer.material;
        outlinePropertyBlock = new MaterialPropertyBlock();
        ApplyDefaultOutlineProperties();
        // The flash's steps and handle are made with the overrider, not in the frame of its first hit.
        pulseSteps = new PulseSteps(this);
        pulseHandle = ReserveRoutine();
    }

    /// <summary>Makes the fade's accessors now, for a look whose first fade falls in a busy frame.</summary>
    public void PrepareFade()
    {
        getAlpha ??= GetAlpha;
        setAlpha ??= SetAlpha;
    }

    protected override void OnDestroyed()
    {
        if (overriddenMaterial is { IsDestroyed: false }) Material.Destroy(overriddenMaterial);
    }

    // ----- immediate setters and getters -----

    public void SetTint(Color c) => overriddenMaterial.SetColor(Toon.tint, c);
    public Color GetTint() => overriddenMaterial.GetColor(Toon.tint);

    public void SetMaskColor(Color c) => overriddenMaterial.SetColor(Toon.maskColor, c);
    public Color GetMaskColor() => overriddenMaterial.GetColor(Toon.maskColor);

    /// <summary>No texture shows plain white.</summary>
    public void SetTexture(Texture? t) => overriddenMaterial.SetTexture(Toon.texture, t ?? Texture.white);
    public Texture? GetTexture() => overriddenMaterial.GetTexture(Toon.texture);

    public void SetExposure(float v) => overriddenMaterial.SetFloat(Toon.exposure, v);
    public float GetExposure() => overriddenMaterial.GetFloat(Toon.exposure);

    public void SetPulse(float v) => overriddenMaterial.SetFloat(Toon.pulse, v);
    public float GetPulse() => overriddenMaterial.GetFloat(Toon.pulse);

    public void SetPulseColor(Color c) => overriddenMaterial.SetColor(Toon.pulseColor, c);
    public Color GetPulseColor() => overriddenMaterial.GetColor(Toon.pulseColor);

    /// <summary>
    /// Below 1 the material draws with the transparent variant and queue; at 1 or above with the opaque ones.
    /// A value within the tolerance of 1 counts as 1 for both the variant and the queue, so setting the same
    /// alpha again never switches anything.
    /// </summary>
    public void SetAlpha(float value)
    {
        var shader = overriddenMaterial.shader;
        bool opaque = value > 1f || KesmaUtilities.Approximately(value, 1f);
        if (!opaque && !ReferenceEquals(shader, KesmaShaderUtilities.transparentShader))
        {
            overriddenMaterial.SetKesmaShader(KesmaShaderType.Transparent);
            overriddenMaterial.renderQueue = transparentQueue;
        }
        else if (opaque && !ReferenceEquals(shader, KesmaShaderUtilities.opaqueShader))
        {
            overriddenMaterial.SetKesmaShader(KesmaShaderType.Opaque);
            overriddenMaterial.renderQueue = opaqueQueue;
        }
        overriddenMaterial.SetFloat(Toon.alpha, value);
    }

    public float GetAlpha() => overriddenMaterial.GetFloat(Toon.alpha);

    public void SetOutlineColor(Color c)
    {
        outlinePropertyBlock.SetColor(Pass.outlineColor, c);
        ApplyPropertyBlock();
    }

    public void SetOutlineThickness(float v)
    {
        outlinePropertyBlock.SetFloat(Pass.outlineThickness, v);
        ApplyPropertyBlock();
    }

    public void SetOutlineAlpha(float v)
    {
        outlinePropertyBlock.SetFloat(Pass.outlineAlpha, v);
        ApplyPropertyBlock();
    }

    public void ApplyPropertyBlock() => overriddenRenderer.SetPropertyBlock(outlinePropertyBlock);

    public void ApplyDefaultOutlineProperties()
    {
        if (!overrideDefaultOutlineProperties) return;
        defaultOutlineAlpha = Math.Clamp(defaultOutlineAlpha, 0f, 1f);
        SetOutlineColor(defaultOutlineColor);
        SetOutlineThickness(defaultOutlineThickness);
        SetOutlineAlpha(defaultOutlineAlpha);
    }

    // ----- animations: each returns its tween for an easing, a delay or a callback -----

    // Made once: a method group is a new delegate at every use, and fades run at every hit and tool change.
    Func<float>? getAlpha, getExposure;
    Action<float>? setAlpha, setExposure, setOutlineThickness, setOutlineAlpha, setPulse;

    public Tween AnimateAlpha(float to, float duration) =>
        Tweens.To(getAlpha ??= GetAlpha, setAlpha ??= SetAlpha, to, duration).SetTarget(this);

    public Tween AnimateExposure(float to, float duration) =>
        Tweens.To(getExposure ??= GetExposure, setExposure ??= SetExposure, to, duration).SetTarget(this);

    public Tween AnimateTint(Color to, float duration)
    {
        var from = GetTint();
        return Tweens.Float(0f, 1f, duration, t => SetTint(Color.Lerp(from, to, t))).SetTarget(this);
    }

    public Tween AnimateOutlineThickness(float from, float to, float duration) =>
        Tweens.Float(from, to, duration, setOutlineThickness ??= SetOutlineThickness).SetTarget(this);

    public Tween AnimateOutlineAlpha(float from, float to, float duration) =>
        Tweens.Float(from, to, duration, setOutlineAlpha ??= SetOutlineAlpha).SetTarget(this);

    public Tween AnimatePulse(float from, float to, float duration) =>
        Tweens.Float(from, to, duration, setPulse ??= SetPulse).SetTarget(this);

    // ----- pulse flashing -----

    /// <summary>Flashes the pulse count times, on for delay and off for delay; restarts any flashing in progress.</summary>
    public void TriggerPulse(int count, float delay)
    {
        if (pulseRoutine != null) StopRoutine(pulseRoutine);
        // Every hit flashes: the steps, their wait and the routine's handle are this overrider's own, reused.
        pulseSteps ??= new PulseSteps(this);
        pulseRoutine = pulseHandle = StartRoutine(pulseSteps.Begin(count, delay), pulseHandle);
    }

    PulseSteps? pulseSteps;
    Routine? pulseHandle;

    /// <summary>The flashing as steps: on, wait, off, wait, count times; then the routine's field is cleared.</summary>
    sealed class PulseSteps(KesmaMaterialOverrider owner) : IEnumerator
    {
        WaitSeconds? wait;
        int count;
        int step;

        public object? Current => wait;

        public PulseSteps Begin(int count, float delay)
        {
            if (wait == null || wait.seconds != delay) wait = SharedWait(delay);
            this.count = count;
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (step < 2 * count)
            {
                owner.SetPulse(step % 2 == 0 ? 1f : 0f);
                step++;
                return true;
            }
            if (step == 2 * count)
            {
                step++;
                owner.pulseRoutine = null;
            }
            return false;
        }

        public void Reset() => step = 0;

        // Waits hold no progress, so every overrider flashing at the same pace shares one: an enemy's dozen
        // flashing parts make none at their first hit.
        static readonly Dictionary<float, WaitSeconds> waits = new();

        static WaitSeconds SharedWait(float delay)
        {
            if (!waits.TryGetValue(delay, out var w)) waits[delay] = w = Wait.Seconds(delay);
            return w;
        }
    }
}
