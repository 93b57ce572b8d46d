using System.Numerics;

namespace Kesma.Platform.Services;

/// <summary>
/// The desktop's way of feeling an impact: the follow camera swings a little to and fro across its view and
/// settles, over a fraction of a second. The swing fades as the square of the time left and is exactly zero
/// once over, so the camera comes back to precisely the pose it would have had. An impact only ever
/// restarts the swing when it is stronger than what is left of it, so a hail of impacts stays as strong as
/// the strongest and never adds up.
/// </summary>
public sealed class CameraNudge
{
    /// <summary>Swings per second: a few quick ones read as a knock, a slow one as a sway.</summary>
    public const float frequency = 11f;

    // Each swing from rest turns by the golden angle, so successive knocks never repeat one direction.
    const float turnPerSwing = 2.3999632f;

    Vector2 direction = Vector2.UnitY;
    float strength;
    float duration;
    float elapsed;
    float phaseTime;
    int swings;

    /// <summary>Largest distance an impact moves the camera, in world units.</summary>
    public static float StrengthOf(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => 0.04f,
        HapticImpact.Medium => 0.08f,
        HapticImpact.Heavy => 0.15f,
        _ => throw new ArgumentOutOfRangeException(nameof(impact), impact, "No such haptic impact."),
    };

    /// <summary>How long an impact's swing lasts, in seconds.</summary>
    public static float DurationOf(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => 0.12f,
        HapticImpact.Medium => 0.18f,
        HapticImpact.Heavy => 0.25f,
        _ => throw new ArgumentOutOfRangeException(nameof(impact), impact, "No such haptic impact."),
    };

    public bool active => elapsed < duration;

    /// <summary>The largest distance the swing still reaches from now on.</summary>
    public float remaining => active ? strength * Envelope() : 0f;

    /// <summary>Across (x) and up (y) the camera's view, in world units; exactly zero at rest.</summary>
    public Vector2 offset => active ? direction * (strength * Envelope() * MathF.Sin(2f * MathF.PI * frequency * phaseTime)) : Vector2.Zero;

    public void Kick(HapticImpact impact)
    {
        var s = StrengthOf(impact);
        if (s < remaining) return;
        if (!active)
        {
            // From rest the swing starts at the pose and in a new direction; a stronger knock mid-swing keeps
            // its direction and phase, so the camera does not jump.
            var angle = swings++ * turnPerSwing;
            direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            phaseTime = 0f;
        }
        strength = s;
        duration = DurationOf(impact);
        elapsed = 0f;
    }

    /// <summary>Moves the swing on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (!active || !(dt > 0f)) return;
        elapsed += dt;
        phaseTime += dt;
        if (elapsed >= duration) Stop();
    }

    /// <summary>Ends the swing at once: the camera is back on its pose.</summary>
    public void Stop()
    {
        strength = 0f;
        duration = 0f;
        elapsed = 0f;
        phaseTime = 0f;
    }

    float Envelope()
    {
        var left = 1f - elapsed / duration;
        return left * left;
    }
}
