using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Props;

/// <summary>
/// The look of an area on the ground that answers the player: a dashed ring over a faint disc that breathes
/// gently while it waits, warms to the lit colours over a moment when the player steps in (and cools again on
/// leaving), and on each arrival punches the ring out and sends a ring of light bursting outwards.
/// </summary>
public sealed class AreaHighlight : Behaviour
{
    [Designer] public MeshRenderer ring = null!;
    [Designer] public MeshRenderer fill = null!;
    [Designer] public MeshRenderer burst = null!;
    [Designer] public Color idleRing = Color.white;
    [Designer] public Color litRing = Color.white;
    [Designer] public Color idleFill = Color.white;
    [Designer] public Color litFill = Color.white;

    /// <summary>Rate (1/s) at which the colours move between idle and lit.</summary>
    [Designer] public float blendRate = 10f;
    [Designer] public float burstSeconds = 0.5f;
    /// <summary>How many times its own size the burst ring spreads to.</summary>
    [Designer] public float burstReach = 1.8f;
    [Designer] public float pulseSeconds = 0.35f;
    [Designer] public float pulseSize = 0.15f;
    /// <summary>The waiting ring swells and shrinks by this fraction, once every <see cref="breathSeconds"/>.</summary>
    [Designer] public float breathe = 0.035f;
    [Designer] public float breathSeconds = 1.6f;

    PlayerCollisionSignaller signaller = null!;

    /// <summary>0 idle, 1 lit; moves smoothly between them.</summary>
    public float litAmount { get; private set; }

    /// <summary>Seconds since the last arrival, or below 0 before the first.</summary>
    public float sinceArrival { get; private set; } = -1f;

    float clock;

    protected override void OnFirstFrame()
    {
        signaller = GetComponent<PlayerCollisionSignaller>()!;
        signaller.PlayerEnterEvent += OnArrival;
        Apply();
    }

    void OnArrival() => sinceArrival = 0f;

    /// <summary>True while the burst ring of the last arrival is spreading.</summary>
    public bool isBursting => sinceArrival >= 0f && sinceArrival < burstSeconds;

    protected override void OnUpdate()
    {
        var dt = Time.frameTime;
        clock += dt;
        litAmount = KesmaUtilities.Decay(litAmount, signaller.IsPlayerInside() ? 1f : 0f, blendRate, dt);
        if (sinceArrival >= 0f) sinceArrival += dt;
        Apply();
    }

    void Apply()
    {
        ring.material.SetColor(ToonShader.tint, Color.Lerp(idleRing, litRing, litAmount).linear);
        fill.material.SetColor(ToonShader.tint, Color.Lerp(idleFill, litFill, litAmount).linear);

        // Waiting, it breathes; standing in it, it holds still; an arrival punches it out and lets it settle.
        var size = 1f + breathe * (1f - litAmount) * MathF.Sin(clock * MathF.Tau / breathSeconds);
        if (sinceArrival >= 0f && sinceArrival < pulseSeconds)
        {
            var p = sinceArrival / pulseSeconds;
            size += pulseSize * MathF.Sin(MathF.PI * p) * (1f - p);
        }
        ring.transform.localScale = new System.Numerics.Vector3(size, 1f, size);

        // The burst ring stays on its object and only shows while it spreads: switching it on and off mid-play
        // would cost the renderer's lists a change each time.
        var b = isBursting ? sinceArrival / burstSeconds : 1f;
        var spread = 1f + (burstReach - 1f) * Ease.Evaluate(Ease.OutCubic, b);
        burst.transform.localScale = new System.Numerics.Vector3(spread, 1f, spread);
        burst.material.SetColor(ToonShader.tint, litRing.WithAlpha(litRing.a * (1f - b) * (1f - b)).linear);
    }
}
