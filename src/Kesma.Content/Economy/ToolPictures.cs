using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Economy;

/// <summary>
/// Flat pictures of the tools and the ship for the HUD, the banner and the site boards, one per level: the
/// tool's head in the metal of its level (flint, iron, steel, bright steel with gold), with a dot per level
/// reached beneath it, so a glance tells the level.
/// </summary>
public static class ToolPictures
{
    public const int size = 96;

    /// <summary>Levels with a picture of their own, from 0.</summary>
    public const int levels = Balance.GameBalance.toolModelLevels;

    static readonly Color flint = Color.FromBytes(120, 112, 104);
    static readonly Color iron = Color.FromBytes(138, 144, 160);
    static readonly Color brightSteel = Color.FromBytes(222, 228, 240);
    static readonly Dictionary<(UpgradeableType, int), Texture> made = new();

    /// <summary>One picture per level, indexed by the level.</summary>
    public static Texture?[] Of(UpgradeableType type)
    {
        var pictures = new Texture?[levels];
        for (int level = 0; level < levels; level++) pictures[level] = For(type, level);
        return pictures;
    }

    public static Texture For(UpgradeableType type, int level)
    {
        lock (made)
        {
            if (made.TryGetValue((type, level), out var picture)) return picture;
            Func<Vector2, Color, (Color, float)> shape = type switch
            {
                UpgradeableType.Axe => Axe,
                UpgradeableType.Pickaxe => Pickaxe,
                UpgradeableType.Pistol => Pistol,
                _ => Ship,
            };
            var metal = Metal(level);
            picture = Paint($"{type} picture {level}", p => Dots(p, level) ?? shape(p, metal));
            made[(type, level)] = picture;
            return picture;
        }
    }

    static Color Metal(int level) => Math.Clamp(level, 0, levels - 1) switch
    {
        0 => flint,
        1 => iron,
        2 => Palette.steel,
        _ => brightSteel,
    };

    static (Color, float)? Dots(Vector2 p, int level)
    {
        if (level == 0) return null;
        for (int i = 0; i < level; i++)
        {
            var centre = new Vector2((i - (level - 1) / 2f) * 0.26f, -0.84f);
            if (Vector2.Distance(p, centre) < 0.1f) return (Palette.accent, 1f);
        }
        return null;
    }

    static readonly (Color, float) clear = (Palette.outline, 0f);

    /// <summary>Distance from p to the segment a–b.</summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static (Color, float) Axe(Vector2 p, Color metal)
    {
        // The blade: a fan on the right of the handle's top.
        var hub = new Vector2(0.05f, 0.42f);
        var d = p - hub;
        if (d.X > 0 && d.Length() < 0.5f && MathF.Abs(d.Y) < 0.12f + d.X * 0.8f) return (metal, 1f);
        if (Segment(p, new Vector2(-0.35f, -0.68f), new Vector2(0.1f, 0.62f)) < 0.11f) return (Palette.wood, 1f);
        return clear;
    }

    static (Color, float) Pickaxe(Vector2 p, Color metal)
    {
        // The head: a crescent across the handle's top.
        var centre = new Vector2(0f, -0.1f);
        var r = Vector2.Distance(p, centre);
        if (r > 0.56f && r < 0.82f && p.Y > 0.22f) return (metal, 1f);
        if (Segment(p, new Vector2(0f, -0.7f), new Vector2(0f, 0.66f)) < 0.11f) return (Palette.wood, 1f);
        return clear;
    }

    static (Color, float) Pistol(Vector2 p, Color metal)
    {
        if (p.X > -0.6f && p.X < 0.7f && p.Y > 0.12f && p.Y < 0.4f) return (metal, 1f);
        if (Segment(p, new Vector2(-0.42f, 0.16f), new Vector2(-0.6f, -0.6f)) < 0.14f) return (Palette.wood, 1f);
        return clear;
    }

    static (Color, float) Ship(Vector2 p, Color metal)
    {
        // The hull widens to the deck; the sail carries the level's colour.
        bool hull = p.Y > -0.55f && p.Y < -0.18f && MathF.Abs(p.X) < 0.55f + (p.Y + 0.55f) * 0.8f;
        if (hull) return (Palette.wood, 1f);
        if (MathF.Abs(p.X - 0.02f) < 0.04f && p.Y >= -0.18f && p.Y < 0.75f) return (Palette.woodDark, 1f);
        if (p.X > 0.1f && p.Y > -0.08f && p.Y < 0.68f && p.X < 0.1f + (0.68f - p.Y) * 0.75f) return (metal == flint ? Palette.foam : metal, 1f);
        return clear;
    }

    static Texture Paint(string name, Func<Vector2, (Color colour, float alpha)> shape) => PicturePainter.Paint(name, size, shape);
}
