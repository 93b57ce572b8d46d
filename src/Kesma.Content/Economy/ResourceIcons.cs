using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Economy;

/// <summary>
/// Flat HUD pictures, one per resource, drawn in code: a log seen from its cut end for lumber, a faceted
/// pebble for stone, a coin for gold, each kind in its own tone so seven woods and seven stones stay apart.
/// Colours are baked in (the image tint stays white) and every shape has a dark outline, so an icon reads
/// on sand, grass and sea alike.
/// </summary>
public static class ResourceIcons
{
    public const int size = 96;

    static readonly Color outline = Palette.outline;

    static readonly Color[] lumberTones =
    [
        Palette.wood,
        Color.FromBytes(214, 188, 140), // pale birch
        Palette.woodDark,
        Color.FromBytes(176, 84, 56),   // red cedar
        Color.FromBytes(196, 156, 92),  // palm
        Color.FromBytes(86, 64, 56),    // ebony
        Color.FromBytes(120, 150, 86),  // mossy
    ];

    static readonly Color[] stoneTones =
    [
        Palette.stone,
        Palette.stoneDark,
        Color.FromBytes(214, 174, 122), // sandstone
        Color.FromBytes(196, 116, 74),  // copper ore
        Color.FromBytes(112, 134, 178), // iron
        Color.FromBytes(120, 204, 222), // crystal
        Color.FromBytes(164, 112, 196), // amethyst
    ];

    static readonly Dictionary<ResourceType, Texture> made = new();

    /// <summary>The icon of a resource; made once and shared.</summary>
    public static Texture For(ResourceType type)
    {
        lock (made)
        {
            if (made.TryGetValue(type, out var texture)) return texture;
            texture = Draw(type);
            made[type] = texture;
            return texture;
        }
    }

    /// <summary>The main colour of a resource's icon, for anything that should match it (pieces, bursts).</summary>
    public static Color ToneOf(ResourceType type)
    {
        int i = (int)type;
        if (type == ResourceType.Gold) return Palette.gold;
        return i <= (int)ResourceType.Lumber7 ? lumberTones[i] : stoneTones[i - (int)ResourceType.Stone1];
    }

    static Texture Draw(ResourceType type)
    {
        if (type == ResourceType.Gold) return Paint("coin icon", Coin);
        var tone = ToneOf(type);
        return (int)type <= (int)ResourceType.Lumber7
            ? Paint($"log icon {type}", p => Log(p, tone))
            : Paint($"stone icon {type}", p => Stone(p, tone, (int)type));
    }

    // Shapes work in picture units: centre 0, radius 1, y up. Each returns a colour and its coverage.

    static (Color colour, float alpha) Log(Vector2 p, Color bark)
    {
        // The cut end of a log, slightly wide, with growth rings and a bark band.
        var q = new Vector2(p.X / 0.92f, p.Y / 0.8f);
        float d = q.Length();
        float inside = Cover(0.95f - d);
        if (inside <= 0f) return (outline, 0f);
        var cut = Color.Lerp(bark, Color.FromBytes(246, 222, 170), 0.5f);
        Color c;
        if (d > 0.83f) c = outline;
        else if (d > 0.6f) c = Color.Lerp(bark, outline, 0.15f);
        else
        {
            // Growth rings: a darker band every third of the way out, and a dark heart.
            float ring = d / 0.6f * 3f;
            c = d < 0.08f || ring - MathF.Floor(ring) > 0.72f ? Color.Lerp(cut, bark, 0.7f) : cut;
        }
        return (c, inside);
    }

    static (Color colour, float alpha) Stone(Vector2 p, Color tone, int seed)
    {
        // An irregular seven-sided pebble, lit from the upper left.
        float angle = MathF.Atan2(p.Y, p.X);
        float sector = MathF.Tau / 7f;
        float a0 = MathF.Floor((angle + MathF.PI) / sector) * sector - MathF.PI;
        float r0 = Wobble(seed, a0), r1 = Wobble(seed, a0 + sector);
        // Distance to the polygon edge along this ray, by interpolating the two corner radii.
        var c0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
        var c1 = new Vector2(MathF.Cos(a0 + sector), MathF.Sin(a0 + sector)) * r1;
        var edge = c1 - c0;
        // Corners run anticlockwise, so this normal points out of the pebble.
        var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
        float inside = Vector2.Dot(c0 - p, normal);
        float alpha = Cover(inside);
        if (alpha <= 0f) return (outline, 0f);
        if (inside < 0.11f) return (outline, alpha);
        bool lit = p.X < 0.1f && p.Y > -0.1f && p.Y - p.X > 0.15f;
        bool shade = p.Y < -0.3f;
        var c = lit ? Color.Lerp(tone, Color.white, 0.35f) : shade ? Color.Lerp(tone, outline, 0.3f) : tone;
        return (c, alpha);
    }

    static float Wobble(int seed, float angle)
    {
        float k = MathF.Sin(angle * 3f + seed * 1.7f) * 0.06f + MathF.Sin(angle * 5f + seed) * 0.04f;
        return 0.86f + k;
    }

    static (Color colour, float alpha) Coin(Vector2 p)
    {
        float d = p.Length();
        float alpha = Cover(0.93f - d);
        if (alpha <= 0f) return (outline, 0f);
        var gold = Palette.gold;
        Color c;
        if (d > 0.82f) c = outline;
        else if (d > 0.66f) c = Color.Lerp(gold, Color.FromBytes(200, 140, 30), 0.6f);
        else if (d > 0.56f) c = Color.Lerp(gold, Color.white, 0.35f);
        else c = p.X + p.Y > 0.35f ? Color.Lerp(gold, Color.white, 0.3f) : gold;
        return (c, alpha);
    }

    /// <summary>A soft edge about a pixel wide.</summary>
    static float Cover(float inside) => Math.Clamp(inside * size / 2f + 0.5f, 0f, 1f);

    static Texture Paint(string name, Func<Vector2, (Color colour, float alpha)> shape) => PicturePainter.Paint(name, size, shape);
}
