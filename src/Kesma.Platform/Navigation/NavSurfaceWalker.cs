using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Moves a point across the surface seen from above, polygon by polygon. Where the move leaves a polygon
/// through a portal it carries on in the neighbour; where it meets the border (the mesh's edge, or the edge
/// of an obstacle's hole) it keeps only the part of the remaining move that runs along that edge. The result
/// is always clamped into the polygon it ends in, so float noise can never put it off the mesh.
/// </summary>
internal static class NavSurfaceWalker
{
    /// <summary>A crossing this close (as a fraction of the move) to the start of a step makes no progress.</summary>
    const float NoProgress = 1e-6f;

    /// <summary>Polygon changes through a corner one move may make; a handful meet at any corner.</summary>
    const int MaxCornerHops = 8;

    public static Vector3 Walk(NavSurface surface, int polygon, Vector2 from, Vector2 to, int areaMask, out int endPolygon)
    {
        var position = from;
        var target = to;
        var current = polygon;
        var slideEdge = -1;
        var stalls = 0;
        var hops = 0;
        var hoppedFrom = -1;

        // Every step enters a new polygon or slides along a new edge; the cap only guards against float
        // noise making two steps undo each other forever.
        var steps = surface.PolygonCount * 4 + 32;
        for (var step = 0; step < steps; step++)
        {
            var exit = FindExit(surface, current, position, target, slideEdge, out var exitT);
            if (exit < 0)
            {
                position = target;
                break;
            }

            var crossing = position + (target - position) * exitT;
            if (TryCrossAt(surface, current, position, target, exitT, crossing, areaMask, ref exit, out var neighbour))
            {
                current = neighbour;
                position = crossing;
                slideEdge = -1;
                stalls = 0;
                continue;
            }

            var corners = surface.VerticesOf(current);
            var edge = NavGeometry.Flat(corners[(exit + 1) % corners.Length]) - NavGeometry.Flat(corners[exit]);
            var rest = target - crossing;
            var along = edge * (Vector2.Dot(rest, edge) / edge.LengthSquared());
            position = crossing;
            stalls = exitT <= NoProgress ? stalls + 1 : 0;
            if (along.LengthSquared() < 1e-12f || stalls >= 2)
            {
                // Standing on a corner, the move may run along the line of an edge that this polygon only
                // touches there (a path leg along the shore past the tip of a bay does): a neighbour across
                // an edge that meets at the corner carries it on.
                if (hops < MaxCornerHops && TryHopAtCorner(surface, current, crossing, target, hoppedFrom, areaMask, out var beyond))
                {
                    hoppedFrom = current;
                    current = beyond;
                    position = crossing;
                    slideEdge = -1;
                    stalls = 0;
                    hops++;
                    continue;
                }

                break; // pressed into a corner: nothing of the move runs along the border any more
            }

            target = crossing + along;
            slideEdge = exit;
        }

        endPolygon = current;
        return surface.ClosestPointFlat(current, position);
    }

    /// <summary>
    /// True when the straight line from <paramref name="from"/> to <paramref name="to"/> stays on the surface:
    /// walked polygon by polygon, it leaves each through a portal until it ends inside one, never touching the
    /// border. A line that grazes the border at a corner counts as blocked, which only costs a corner.
    /// </summary>
    public static bool HasClearLine(NavSurface surface, int polygon, Vector2 from, Vector2 to, int areaMask)
    {
        var position = from;
        var current = polygon;
        var steps = surface.PolygonCount * 2 + 8;
        for (var step = 0; step < steps; step++)
        {
            var exit = FindExit(surface, current, position, to, skipEdge: -1, out var exitT);
            if (exit < 0)
            {
                return true;
            }

            var crossing = position + (to - position) * exitT;
            if (!TryCrossAt(surface, current, position, to, exitT, crossing, areaMask, ref exit, out current))
            {
                return false;
            }

            position = crossing;
        }

        return false;
    }

    /// <summary>
    /// A neighbour across an edge that passes through <paramref name="corner"/>, where the rest of the move
    /// does not point back into this polygon, other than the polygon the last hop came from.
    /// </summary>
    static bool TryHopAtCorner(NavSurface surface, int polygon, Vector2 corner, Vector2 target, int hoppedFrom, int areaMask, out int neighbour)
    {
        var corners = surface.VerticesOf(polygon);
        for (var i = 0; i < corners.Length; i++)
        {
            var a = NavGeometry.Flat(corners[i]);
            var b = NavGeometry.Flat(corners[(i + 1) % corners.Length]);
            var edge = b - a;
            var length = edge.Length();
            if (length <= 0f || Vector2.Distance(NavGeometry.ClosestPointOnSegment(corner, a, b), corner) > NavSurface.EdgeSlack)
            {
                continue;
            }

            if (NavGeometry.Cross(edge, target - corner) > NavSurface.EdgeSlack * length)
            {
                continue; // the move heads inwards across this edge's line: the neighbour is behind it
            }

            if (TryPortal(surface, polygon, i, corner, areaMask, out neighbour) && neighbour != hoppedFrom)
            {
                return true;
            }
        }

        neighbour = -1;
        return false;
    }

    /// <summary>The edge through which the straight move leaves the polygon first, or -1 if it stays inside.</summary>
    static int FindExit(NavSurface surface, int polygon, Vector2 position, Vector2 target, int skipEdge, out float exitT)
    {
        var corners = surface.VerticesOf(polygon);
        var exit = -1;
        exitT = float.MaxValue;
        for (var i = 0; i < corners.Length; i++)
        {
            if (i == skipEdge)
            {
                continue; // the edge being slid along: the target lies on its line, within float noise
            }

            var t = ExitParameter(corners, i, position, target);
            if (t < exitT)
            {
                exitT = t;
                exit = i;
            }
        }

        return exit;
    }

    /// <summary>Where along position→target the move crosses edge i outwards; MaxValue when the target is inside it.</summary>
    static float ExitParameter(ReadOnlySpan<Vector3> corners, int i, Vector2 position, Vector2 target)
    {
        var a = NavGeometry.Flat(corners[i]);
        var edge = NavGeometry.Flat(corners[(i + 1) % corners.Length]) - a;
        var length = edge.Length();
        if (length <= 0f)
        {
            return float.MaxValue;
        }

        var targetSide = NavGeometry.Cross(edge, target - a);
        if (targetSide >= -NavSurface.EdgeSlack * length)
        {
            return float.MaxValue;
        }

        var positionSide = NavGeometry.Cross(edge, position - a);
        return positionSide <= 0f ? 0f : positionSide / (positionSide - targetSide);
    }

    /// <summary>
    /// Finds a usable portal at the crossing. Through a corner the move leaves by two edges at once; if the
    /// first is border but the other is a portal, going through the portal keeps the whole move.
    /// </summary>
    static bool TryCrossAt(NavSurface surface, int polygon, Vector2 position, Vector2 target, float exitT,
        Vector2 crossing, int areaMask, ref int exit, out int neighbour)
    {
        if (TryPortal(surface, polygon, exit, crossing, areaMask, out neighbour))
        {
            return true;
        }

        var corners = surface.VerticesOf(polygon);
        for (var i = 0; i < corners.Length; i++)
        {
            if (i != exit && MathF.Abs(ExitParameter(corners, i, position, target) - exitT) <= NoProgress &&
                TryPortal(surface, polygon, i, crossing, areaMask, out neighbour))
            {
                exit = i;
                return true;
            }
        }

        return false;
    }

    static bool TryPortal(NavSurface surface, int polygon, int edgeIndex, Vector2 crossing, int areaMask, out int neighbour)
    {
        var corners = surface.VerticesOf(polygon);
        var a = NavGeometry.Flat(corners[edgeIndex]);
        var edge = NavGeometry.Flat(corners[(edgeIndex + 1) % corners.Length]) - a;
        var length2 = edge.LengthSquared();
        var t = Vector2.Dot(crossing - a, edge) / length2;
        var slack = NavSurface.EdgeSlack / MathF.Sqrt(length2);
        foreach (var link in surface.LinksOf(polygon))
        {
            if (link.Edge == edgeIndex && t >= link.T0 - slack && t <= link.T1 + slack &&
                NavArea.Matches(surface.Area[link.Target], areaMask))
            {
                neighbour = link.Target;
                return true;
            }
        }

        neighbour = -1;
        return false;
    }
}
