/*
 * Keeps a box as its centre and non-negative half-size, from which the corners, the full size and
 * both overlap tests are worked out on demand.
 */
using System.Numerics;

namespace Kesma.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    /// <summary>
    /// Swapped corners still give the same box, because the constructor drops the sign of the size:
    /// x from 4 to 0 gives centre 2, half-size 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 center { get; }

    /// <summary>Half the size.</summary>
    public Vector3 extents { get; }

    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    /// <summary>
    /// Compares centre distance with the summed half-sizes on each axis, so touching boxes count:
    /// half-sizes 1 and 2 still meet at distance 3.
    /// </summary>
    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.center - center);
        var e = extents + other.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>
    /// Exact, with no tolerance: boxes that differ only by rounding are unequal.
    /// </summary>
    public bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Bounds(center {center}, size {size})";
}
