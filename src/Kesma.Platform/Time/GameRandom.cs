using System.Numerics;

namespace Kesma.Platform;

/// <summary>
/// The game's one random source. Seeded from the clock unless the host is given a seed, so tests and
/// scripted runs replay exactly.
/// </summary>
public static class GameRandom
{
    static System.Random rng = new();

    public static void Seed(int seed) => rng = new System.Random(seed);
    public static void SeedFromClock() => rng = new System.Random();

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => (float)rng.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)rng.NextDouble();

    /// <summary>Uniform integer in the half-open range [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform point inside the unit circle.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            // Square root of a uniform radius keeps the density even over the area.
            var angle = rng.NextDouble() * Math.Tau;
            var r = Math.Sqrt(rng.NextDouble());
            return new Vector2((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)));
        }
    }

    /// <summary>Uniform point inside the unit sphere.</summary>
    public static Vector3 insideUnitSphere
    {
        get
        {
            var dir = onUnitSphere;
            return dir * (float)Math.Cbrt(rng.NextDouble());
        }
    }

    /// <summary>Uniform point on the unit sphere's surface.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            var z = 2.0 * rng.NextDouble() - 1.0;
            var angle = rng.NextDouble() * Math.Tau;
            var r = Math.Sqrt(Math.Max(0, 1 - z * z));
            return new Vector3((float)(r * Math.Cos(angle)), (float)(r * Math.Sin(angle)), (float)z);
        }
    }

    /// <summary>A rotation drawn uniformly over all orientations.</summary>
    public static Quaternion rotation
    {
        get
        {
            // Three uniform numbers map evenly onto the unit quaternions (Shoemake's method).
            var u1 = rng.NextDouble();
            var u2 = rng.NextDouble() * Math.Tau;
            var u3 = rng.NextDouble() * Math.Tau;
            var a = Math.Sqrt(1 - u1);
            var b = Math.Sqrt(u1);
            return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
        }
    }
}
