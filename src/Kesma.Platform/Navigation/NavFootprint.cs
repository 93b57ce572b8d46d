using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// An active obstacle as the cutter sees it: its outline seen from above (corners Start..Start+Count of the
/// obstacle set's outline buffer, wound with positive area), the bounds of that outline, and its height range.
/// </summary>
internal readonly record struct NavFootprint(int Start, int Count, Vector2 Min, Vector2 Max, float Bottom, float Top)
{
    /// <summary>True when the obstacle's box meets the triangle's: only then can it cut anything from it.</summary>
    public bool Meets(in NavBaseTriangle triangle) =>
        triangle.Min.X < Max.X && triangle.Max.X > Min.X &&
        triangle.Min.Z < Max.Y && triangle.Max.Z > Min.Y &&
        triangle.Min.Y <= Top && triangle.Max.Y >= Bottom;
}
