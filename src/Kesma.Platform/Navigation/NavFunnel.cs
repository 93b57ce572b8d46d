using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// String pulling through a corridor of portals: the funnel from the current apex narrows portal by portal;
/// when one side would cross the other, the crossed side's end is a corner of the path and the new apex.
/// Portal 0 is the start and the last portal the end, each given as a portal of zero width.
/// Sides are judged seen from above; the corners keep the heights of the portal ends they came from.
/// </summary>
internal static class NavFunnel
{
    public static void Pull(ReadOnlySpan<Vector3> lefts, ReadOnlySpan<Vector3> rights, NavPath path)
    {
        var apex = lefts[0];
        var left = lefts[0];
        var right = rights[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.AddCorner(apex);

        for (var i = 1; i < lefts.Length; i++)
        {
            var nextLeft = lefts[i];
            var nextRight = rights[i];

            // A new right end that turns left of the current right end narrows the funnel...
            if (Turn(apex, right, nextRight) >= 0f)
            {
                // ...unless it passes the left end, which then is a corner the path must go round.
                if (apex == right || Turn(apex, left, nextRight) < 0f)
                {
                    right = nextRight;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    path.AddCorner(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Turn(apex, left, nextLeft) <= 0f)
            {
                if (apex == left || Turn(apex, right, nextLeft) > 0f)
                {
                    left = nextLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    path.AddCorner(apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        path.AddCorner(lefts[^1]);
    }

    /// <summary>Positive when, seen from <paramref name="apex"/>, <paramref name="to"/> lies left of <paramref name="from"/>.</summary>
    static float Turn(Vector3 apex, Vector3 from, Vector3 to) =>
        NavGeometry.Cross(NavGeometry.Flat(from - apex), NavGeometry.Flat(to - apex));
}
