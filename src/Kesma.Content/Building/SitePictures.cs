using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Building;

/// <summary>
/// Board pictures of what a site makes, drawn in code: a hut with a dot per level beneath it, so the
/// board shows which level is being paid.
/// </summary>
public static class SitePictures
{
    public const int size = 96;

    static readonly Dictionary<int, Texture> huts = new();

    public static Texture Hut(int level)
    {
        lock (huts)
        {
            if (huts.TryGetValue(level, out var made)) return made;
            made = Paint($"hut picture {level}", p => HutAt(p, level));
            huts[level] = made;
            return made;
        }
    }

    static (Color colour, float alpha) HutAt(Vector2 p, int level)
    {
        // Dots along the bottom, one per level reached.
        for (int i = 0; i <= level; i++)
        {
            var centre = new Vector2((i - level / 2f) * 0.28f, -0.82f);
            if (Vector2.Distance(p, centre) < 0.1f) return (Palette.accent, 1f);
        }
        bool wall = MathF.Abs(p.X) < 0.55f && p.Y > -0.6f && p.Y < 0.1f;
        bool roof = p.Y >= 0.1f && p.Y < 0.75f && MathF.Abs(p.X) < 0.75f * (0.75f - p.Y) / 0.65f;
        bool door = MathF.Abs(p.X) < 0.14f && p.Y > -0.6f && p.Y < -0.2f;
        if (door) return (Palette.woodDark, 1f);
        if (roof) return (Palette.enemy, 1f);
        if (wall) return (Palette.wood, 1f);
        return (Palette.outline, 0f);
    }

    static Texture Paint(string name, Func<Vector2, (Color colour, float alpha)> shape) => PicturePainter.Paint(name, size, shape);
}
