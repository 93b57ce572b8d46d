namespace Kesma.Platform.Navigation;

/// <summary>
/// Area flags of navigation polygons. A polygon carries one or more bits; a query's area mask
/// accepts a polygon when any of its bits is in the mask.
/// </summary>
public static class NavArea
{
    /// <summary>No bits: a polygon with this area could never be walked, so the builder refuses it.</summary>
    public const int None = 0;

    /// <summary>Plain walkable ground, the area every polygon gets unless the scene says otherwise.</summary>
    public const int Walkable = 1;

    /// <summary>The mask that accepts every area.</summary>
    public const int All = -1;

    /// <summary>True when a polygon of <paramref name="area"/> is accepted by <paramref name="mask"/>.</summary>
    public static bool Matches(int area, int mask) => (area & mask) != 0;
}
