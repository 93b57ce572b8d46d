using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>
/// Kicks a transform's local position or scale towards start + punch and lets it swing back and settle,
/// the swing dying away to nothing, so it ends exactly at its start.
/// </summary>
internal sealed class PunchTween : ValueTween
{
    public enum Kind { Position, Scale }

    Transform transform = null!;
    Kind kind;
    Vector3 punch;
    float elasticity;
    int halfSwings;
    Vector3 start;

    public static PunchTween Make(TweenPool<PunchTween> pool, Transform transform, Kind kind, Vector3 punch, float duration,
        int vibrato, float elasticity)
    {
        var t = pool.Rent();
        t.ResetBase(duration);
        t.transform = transform;
        t.kind = kind;
        t.punch = punch;
        t.elasticity = Math.Clamp(elasticity, 0f, 1f);
        // Vibrato counts swings per second, as for shakes; there is always at least the one kick out.
        var swings = (int)MathF.Round(Math.Max(1, vibrato) * t.duration, MidpointRounding.AwayFromZero);
        t.halfSwings = Math.Clamp(swings, 1, 1000);
        t.start = Vector3.Zero;
        t.SetEase(Ease.Linear);
        return t;
    }

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        transform = null!;
    }

    private protected override bool canIncrement => false;

    private protected override void CaptureStart()
    {
        start = kind == Kind.Position ? transform.localPosition : transform.localScale;
        if (!TweenArguments.IsFinite(start)) start = Vector3.Zero;
    }

    private protected override void Apply(float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        float wave = MathF.Sin(MathF.PI * halfSwings * p);
        // Elasticity is how far the swings pass back beyond the start: 0 never, 1 as far as the kick.
        if (wave < 0f) wave *= elasticity;
        var value = start + punch * (wave * (1f - p));
        if (kind == Kind.Position) transform.localPosition = value;
        else transform.localScale = value;
    }
}
