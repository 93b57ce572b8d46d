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

    Vector3[] buffer;

    public NavPath(int initialCapacity = 32)
    {
        buffer = new Vector3[Math.Max(2, initialCapacity)];
    }

    public NavPathStatus status { get; private set; }

    public int cornerCount { get; private set; }

    /// <summary>Valid until the next FindPath into this path.</summary>
    public ReadOnlySpan<Vector3> corners => buffer.AsSpan(0, cornerCount);

    /// <summary>Where the path ends: the destination, or for a partial path the closest point reached.</summary>
    public Vector3 end => cornerCount > 0 ? buffer[cornerCount - 1] : Vector3.Zero;

    public int capacity => buffer.Length;

    /// <summary>Length along the corners, the distance an agent walks.</summary>
    public float length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < cornerCount; i++)
            {
                total += Vector3.Distance(buffer[i - 1], buffer[i]);
            }

            return total;
        }
    }

    public void Clear()
    {
        cornerCount = 0;
        status = NavPathStatus.Invalid;
    }

    internal void SetStatus(NavPathStatus value) => status = value;

    /// <summary>The corners themselves, for smoothing them in place.</summary>
    internal Span<Vector3> CornerBuffer => buffer.AsSpan(0, cornerCount);

    internal void Truncate(int count) => cornerCount = Math.Min(count, cornerCount);

    /// <summary>
    /// Adds a corner. A repeat of the last corner is dropped, and so is a last corner that lies on the straight
    /// line to the new one: the funnel makes both where a path runs exactly through mesh vertices.
    /// </summary>
    internal void AddCorner(Vector3 corner)
    {
        if (cornerCount > 0 && Vector3.DistanceSquared(buffer[cornerCount - 1], corner) < 1e-12f)
        {
            return;
        }

        if (cornerCount > 1)
        {
            var onLine = NavGeometry.ClosestPointOnSegment(buffer[cornerCount - 1], buffer[cornerCount - 2], corner);
            if (Vector3.DistanceSquared(onLine, buffer[cornerCount - 1]) < StraightSlack * StraightSlack)
            {
                buffer[cornerCount - 1] = corner;
                return;
            }
        }

        if (cornerCount == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[cornerCount++] = corner;
    }
}
