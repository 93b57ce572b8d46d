using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// The corners of a path, start first and end last. Agents keep one and hand it to every
/// <see cref="NavMesh.FindPath"/>: the corner buffer only grows, so steady re-pathing allocates nothing.
/// </summary>
public sealed class NavPath
{
    /// <summary>A corner closer than this (metres) to the line past it is no corner.</summary>
    const float StraightSlack = 1e-4f;

    Vector3[] corners;

    public NavPath(int initialCapacity = 32)
    {
        corners = new Vector3[Math.Max(2, initialCapacity)];
    }

    public NavPathStatus Status { get; private set; }

    public int CornerCount { get; private set; }

    /// <summary>Valid until the next FindPath into this path.</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    /// <summary>Where the path ends: the destination, or for a partial path the closest point reached.</summary>
    public Vector3 End => CornerCount > 0 ? corners[CornerCount - 1] : Vector3.Zero;

    public int Capacity => corners.Length;

    /// <summary>Length along the corners, the distance an agent walks.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < CornerCount; i++)
            {
                length += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return length;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void SetStatus(NavPathStatus status) => Status = status;

    /// <summary>The corners themselves, for smoothing them in place.</summary>
    internal Span<Vector3> CornerBuffer => corners.AsSpan(0, CornerCount);

    internal void Truncate(int count) => CornerCount = Math.Min(count, CornerCount);

    /// <summary>
    /// Adds a corner. A repeat of the last corner is dropped, and so is a last corner that lies on the straight
    /// line to the new one: the funnel makes both where a path runs exactly through mesh vertices.
    /// </summary>
    internal void AddCorner(Vector3 corner)
    {
        if (CornerCount > 0 && Vector3.DistanceSquared(corners[CornerCount - 1], corner) < 1e-12f)
        {
            return;
        }

        if (CornerCount > 1)
        {
            var onLine = NavGeometry.ClosestPointOnSegment(corners[CornerCount - 1], corners[CornerCount - 2], corner);
            if (Vector3.DistanceSquared(onLine, corners[CornerCount - 1]) < StraightSlack * StraightSlack)
            {
                corners[CornerCount - 1] = corner;
                return;
            }
        }

        if (CornerCount == corners.Length)
        {
            Array.Resize(ref corners, corners.Length * 2);
        }

        corners[CornerCount++] = corner;
    }
}
