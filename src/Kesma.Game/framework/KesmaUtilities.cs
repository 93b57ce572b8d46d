using System.Numerics;
using Kesma.Platform;

namespace Kesma.Game.Framework;

/// <summary>Smoothing, arcs, rotations, random points and a colour ramp used all over the game.</summary>
public static class KesmaUtilities
{
    /// <summary>Red as (hue, saturation, value).</summary>
    public static Vector3 redHSV = new(0f, 1f, 1f);

    /// <summary>Green as (hue, saturation, value).</summary>
    public static Vector3 greenHSV = new(0.33333334f, 1f, 1f);

    /// <summary>
    /// Moves <paramref name="from"/> towards <paramref name="to"/> by the same fraction per second at any
    /// frame rate; <paramref name="lambda"/> is the rate in 1/s. Snaps onto the target once the two are
    /// indistinguishable, so approaches actually finish.
    /// </summary>
    public static float Decay(float from, float to, float lambda, float dt)
    {
        if (Approximately(from, to)) return to;
        var k = Math.Clamp(1f - MathF.Exp(-lambda * dt), 0f, 1f);
        return from + (to - from) * k;
    }

    /// <summary>
    /// Whether two numbers are indistinguishable: closer than a millionth of the larger, or than eight of the
    /// smallest single-precision steps near zero.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>The number form per component; one component may snap while the others still move.</summary>
    public static Vector3 Decay(Vector3 from, Vector3 to, float lambda, float dt) =>
        new(Decay(from.X, to.X, lambda, dt), Decay(from.Y, to.Y, lambda, dt), Decay(from.Z, to.Z, lambda, dt));

    /// <summary>
    /// A point on an arc from start to end: straight between them, raised by the parabola of
    /// <paramref name="height"/> (whose apex at t = 0.5 is height / 2).
    /// </summary>
    public static Vector3 ParabolicLerp(Vector3 start, Vector3 end, float height, float t)
    {
        var s = Math.Clamp(t, 0f, 1f);
        var p = start + (end - start) * s;
        p.Y += ParabolaFunction(t, height);
        return p;
    }

    /// <summary>2·h·t − 2·h·t²: zero at 0 and 1, h / 2 at the middle; falls below zero outside [0, 1].</summary>
    public static float ParabolaFunction(float t, float height) => 2f * height * t - 2f * height * t * t;

    /// <summary>The point of the line through lineOrigin along lineDir (taken as unit length) closest to point.</summary>
    public static Vector3 ClosestPointOnLine(Vector3 lineDir, Vector3 lineOrigin, Vector3 point) =>
        lineOrigin + lineDir * Vector3.Dot(lineDir, point - lineOrigin);

    /// <summary>The rotation that turns from into to, the short way round.</summary>
    public static Quaternion ShortestRotation(Quaternion from, Quaternion to)
    {
        if (Quaternion.Dot(from, to) < 0f) from = new Quaternion(-from.X, -from.Y, -from.Z, -from.W);
        return to * Quaternion.Inverse(from);
    }

    /// <summary>A random point of the horizontal disc of radius scale around the origin.</summary>
    public static Vector3 InsideUnitCircle(float scale)
    {
        var p = GameRandom.insideUnitCircle;
        return new Vector3(p.X * scale, 0f, p.Y * scale);
    }

    /// <summary>Red at 0, through yellow, to green at 1 (hue interpolated, not the colours).</summary>
    public static Color LerpFromRedToGreen(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var hsv = Vector3.Lerp(redHSV, greenHSV, t);
        return Color.FromHsv(hsv.X, hsv.Y, hsv.Z, clamp: false);
    }
}
