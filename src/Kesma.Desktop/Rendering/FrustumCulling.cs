using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// Whether a world box can show on screen once the world is bent. Bending only lowers points (by the amount
/// times the square of their flat distance from the pivot), so for each plane of the frustum the farthest
/// reach of the bent box is found exactly: the plane's value over the bent box is a quadratic in x and z that
/// splits into one parabola per axis, so its largest value on the box's footprint lies at a corner or, where
/// the parabola opens downwards, at its peak clamped into the footprint. A flat island far off to the side is
/// dropped, where a sphere round it (or a box stretched by its whole drop) would not be.
/// Bent, the sea itself bulges up between the eye and what lies far off: a thing wholly behind that bulge is
/// inside the frustum and yet hidden, and is dropped as well.
/// </summary>
static class FrustumCulling
{
    /// <summary>Whether the box, bent as the globals bend the world now, reaches inside all six planes (normals pointing in).</summary>
    public static bool Visible(Vector4[] frustum, in Bounds world)
    {
        var g = Shader.GetGlobalVector(WorldBending.pivotGlobalId);
        float amount = g.W;
        var min = world.min;
        var max = world.max;
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            float y = p.Y >= 0f ? max.Y : min.Y;
            // The plane's value at (x, y bent, z): p.X x + p.Z z + p.Y (y - amount d²) + p.W, with d² = dx² + dz².
            float k = -p.Y * amount;
            float reach = p.Y * y + p.W + Axis(p.X, k, min.X, max.X, g.X) + Axis(p.Z, k, min.Z, max.Z, g.Z);
            if (reach < 0f) return false;
        }
        return true;
    }

    /// <summary>The largest value of n·v + k·(v − pivot)² for v between the box's ends on one axis.</summary>
    static float Axis(float n, float k, float low, float high, float pivot)
    {
        float Value(float v) => n * v + k * (v - pivot) * (v - pivot);
        float best = MathF.Max(Value(low), Value(high));
        if (k < 0f) best = MathF.Max(best, Value(Math.Clamp(pivot - n / (2f * k), low, high)));
        return best;
    }

    /// <summary>How far under the bent sea a line of sight must pass before what lies at its end counts as hidden.</summary>
    public const float horizonMargin = 0.5f;

    /// <summary>
    /// Whether the bent sea hides the whole box from an eye at <paramref name="eye"/>: the lines of sight to its
    /// top corners, and to the top over the point of its footprint nearest the pivot (the least lowered), all
    /// pass under the sea on their way. Nothing is hidden while the world is flat or the eye is under the sea.
    /// </summary>
    public static bool BelowHorizon(Vector3 eye, in Bounds world)
    {
        var g = Shader.GetGlobalVector(WorldBending.pivotGlobalId);
        if (g.W <= 0f) return false;
        var min = world.min;
        var max = world.max;
        var pivot = new Vector2(g.X, g.Z);
        var nearest = Vector2.Clamp(pivot, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z));
        return Hidden(eye, nearest, max.Y, pivot, g.W)
            && Hidden(eye, new Vector2(min.X, min.Z), max.Y, pivot, g.W)
            && Hidden(eye, new Vector2(min.X, max.Z), max.Y, pivot, g.W)
            && Hidden(eye, new Vector2(max.X, min.Z), max.Y, pivot, g.W)
            && Hidden(eye, new Vector2(max.X, max.Z), max.Y, pivot, g.W);
    }

    /// <summary>
    /// Whether the line of sight from the eye to a point <paramref name="top"/> high (before bending) at
    /// <paramref name="at"/> dips under the bent sea. Along the line (s from 0 at the eye to 1 at the point)
    /// the height over the sea is a parabola in s, opening upwards: the point is hidden when its lowest value
    /// between the ends is under the sea.
    /// </summary>
    static bool Hidden(Vector3 eye, Vector2 at, float top, Vector2 pivot, float amount)
    {
        var e0 = new Vector2(eye.X, eye.Z) - pivot;
        var d = at - new Vector2(eye.X, eye.Z);
        float bentTop = top - amount * (at - pivot).LengthSquared();
        float a = amount * d.LengthSquared();
        float b = bentTop - eye.Y + 2f * amount * Vector2.Dot(e0, d);
        float c = eye.Y + amount * e0.LengthSquared();
        if (c <= 0f || a <= 1e-12f) return false;
        float s = -b / (2f * a);
        if (s <= 0f || s >= 1f) return false;
        return c - b * b / (4f * a) < -horizonMargin;
    }
}
