using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Cuts convex obstacle footprints out of a convex polygon, all in (x, z). Taking a convex B out of a convex
/// A leaves, for each edge of B in turn, the part of A beyond that edge that no earlier edge has claimed:
/// convex pieces that do not overlap, using nothing but half-plane clipping. Several obstacles are taken out
/// one after another, each from every piece left by the ones before.
/// </summary>
internal sealed class ConvexClipper
{
    /// <summary>Twice the area, in square metres, below which a piece is a sliver of float noise.</summary>
    const float MinimumArea2 = 1e-7f;

    PieceList current = new();
    PieceList next = new();
    Vector2[] remaining = new Vector2[32];
    Vector2[] clipped = new Vector2[32];
    Vector2[] outside = new Vector2[32];

    public int PieceCount => current.Count;

    public ReadOnlySpan<Vector2> Piece(int index) => current.Get(index);

    public void Reset(ReadOnlySpan<Vector2> polygon)
    {
        current.Clear();
        current.Add(polygon);
    }

    /// <summary>Takes a convex footprint wound with positive area out of every piece.</summary>
    public void Subtract(ReadOnlySpan<Vector2> obstacle, Vector2 obstacleMin, Vector2 obstacleMax)
    {
        next.Clear();
        for (var i = 0; i < current.Count; i++)
        {
            SubtractFrom(current.Get(i), obstacle, obstacleMin, obstacleMax);
        }

        (current, next) = (next, current);
        // The two lists take turns, so a cut that grows one grows the other too: otherwise the same cut made
        // again later, one subtraction more or fewer before it, could land in the smaller one and grow it then.
        next.ReserveLike(current);
    }

    void SubtractFrom(ReadOnlySpan<Vector2> piece, ReadOnlySpan<Vector2> obstacle, Vector2 obstacleMin, Vector2 obstacleMax)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in piece)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        if (min.X >= obstacleMax.X || max.X <= obstacleMin.X || min.Y >= obstacleMax.Y || max.Y <= obstacleMin.Y)
        {
            next.Add(piece);
            return;
        }

        var room = piece.Length + obstacle.Length + 1;
        if (remaining.Length < room)
        {
            remaining = new Vector2[room * 2];
            clipped = new Vector2[room * 2];
            outside = new Vector2[room * 2];
        }

        piece.CopyTo(remaining);
        var count = piece.Length;
        for (int i = 0, j = obstacle.Length - 1; i < obstacle.Length; j = i++)
        {
            var a = obstacle[j];
            var b = obstacle[i];
            if (a == b)
            {
                continue;
            }

            var beyond = Clip(remaining.AsSpan(0, count), a, b, keepInside: false, outside);
            if (beyond >= 3 && NavGeometry.SignedArea2(outside.AsSpan(0, beyond)) > MinimumArea2)
            {
                next.Add(outside.AsSpan(0, beyond));
            }

            count = Clip(remaining.AsSpan(0, count), a, b, keepInside: true, clipped);
            (remaining, clipped) = (clipped, remaining);
            if (count < 3)
            {
                return;
            }
        }

        // What is left lies inside the obstacle, and is not walkable while it is there.
    }

    /// <summary>One Sutherland–Hodgman pass against the line a→b; inside is its positive side.</summary>
    static int Clip(ReadOnlySpan<Vector2> polygon, Vector2 a, Vector2 b, bool keepInside, Span<Vector2> result)
    {
        var count = 0;
        var previous = polygon[^1];
        var previousSide = SideOf(a, b, previous, keepInside);
        foreach (var point in polygon)
        {
            var side = SideOf(a, b, point, keepInside);
            if (side >= 0f)
            {
                if (previousSide < 0f)
                {
                    count = Append(result, count, Vector2.Lerp(previous, point, previousSide / (previousSide - side)));
                }

                count = Append(result, count, point);
            }
            else if (previousSide > 0f)
            {
                count = Append(result, count, Vector2.Lerp(previous, point, previousSide / (previousSide - side)));
            }

            previous = point;
            previousSide = side;
        }

        // The ring closes on itself: a repeat of the first point at the end is no corner.
        while (count > 1 && Vector2.DistanceSquared(result[count - 1], result[0]) < 1e-12f)
        {
            count--;
        }

        return count;
    }

    static float SideOf(Vector2 a, Vector2 b, Vector2 p, bool keepInside)
    {
        var side = NavGeometry.Side(a, b, p);
        return keepInside ? side : -side;
    }

    /// <summary>Appends unless the point repeats the last one, which clipping through a corner produces.</summary>
    static int Append(Span<Vector2> result, int count, Vector2 point)
    {
        if (count > 0 && Vector2.DistanceSquared(result[count - 1], point) < 1e-12f)
        {
            return count;
        }

        result[count] = point;
        return count + 1;
    }

    /// <summary>
    /// Pieces stored end to end in one growing buffer, so cutting allocates nothing once warmed up. It starts
    /// with room for a triangle under a crowd of trunks: the same triangle cut again with its obstacles in
    /// another order (an island woken a second time) can leave more pieces than the first cut did.
    /// </summary>
    sealed class PieceList
    {
        Vector2[] points = new Vector2[1024];
        int[] starts = new int[128];
        int[] lengths = new int[128];
        int used;

        public int Count { get; private set; }

        public void Clear()
        {
            Count = 0;
            used = 0;
        }

        public void Add(ReadOnlySpan<Vector2> piece)
        {
            if (used + piece.Length > points.Length)
            {
                Array.Resize(ref points, Math.Max(points.Length * 2, 2 * (used + piece.Length)));
            }

            if (Count == starts.Length)
            {
                Array.Resize(ref starts, Count * 2);
                Array.Resize(ref lengths, Count * 2);
            }

            piece.CopyTo(points.AsSpan(used));
            starts[Count] = used;
            lengths[Count] = piece.Length;
            used += piece.Length;
            Count++;
        }

        public ReadOnlySpan<Vector2> Get(int index) => points.AsSpan(starts[index], lengths[index]);

        public void ReserveLike(PieceList other)
        {
            if (points.Length < other.points.Length) Array.Resize(ref points, other.points.Length);
            if (starts.Length < other.starts.Length)
            {
                Array.Resize(ref starts, other.starts.Length);
                Array.Resize(ref lengths, other.starts.Length);
            }
        }
    }
}
