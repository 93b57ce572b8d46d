using System.Numerics;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Art;

/// <summary>
/// Small white pictures drawn in code with soft, anti-aliased edges, for interface images to tint: a ring, a
/// disc with a gentle rim, an arrowhead. The alpha carries the shape; colour comes from the image's tint.
/// Rows run from the top of the picture down.
/// </summary>
public static class SoftShapes
{
    /// <summary>A ring along the edge with a faint fill inside, so the cradle reads as a bowl, not a hoop.</summary>
    public static Texture Ring(int size = 128, float thicknessFraction = 0.09f, float fillAlpha = 0.2f) =>
        Draw($"soft ring {size}", size, (p, r) =>
        {
            float d = p.Length();
            float outer = Coverage(r - 1f - d);
            float band = Coverage(d - (r - 1f - r * thicknessFraction * 2f));
            float ring = outer * band;
            return (1f, MathF.Max(ring, outer * fillAlpha));
        });

    /// <summary>A disc whose rim is a touch darker than its face, so a white knob still shows its edge on sand.</summary>
    public static Texture Disc(int size = 96) =>
        Draw($"soft disc {size}", size, (p, r) =>
        {
            float d = p.Length();
            float shade = d > r * 0.78f ? 0.82f : 1f;
            return (shade, Coverage(r - 1f - d));
        });

    /// <summary>An arrowhead at the top edge pointing up, on a square that is otherwise clear: turning the square about its centre swings the arrow round the rim.</summary>
    public static Texture ArrowAtRim(int size = 128) =>
        Draw($"rim arrow {size}", size, (p, r) =>
        {
            // In picture units with y pointing up: tip near the top edge, base a fifth of the way down.
            var tip = new Vector2(0, r - 2f);
            var left = new Vector2(-r * 0.3f, r * 0.62f);
            var right = new Vector2(r * 0.3f, r * 0.62f);
            float inside = MathF.Min(EdgeDistance(p, left, tip), MathF.Min(EdgeDistance(p, tip, right), EdgeDistance(p, right, left)));
            return (1f, Coverage(inside));
        });

    /// <summary>Signed distance of p from the line a→b, positive on its right (inside for a clockwise outline).</summary>
    static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = Vector2.Normalize(b - a);
        var n = new Vector2(e.Y, -e.X);
        return Vector2.Dot(p - a, n);
    }

    /// <summary>A one-pixel soft edge: 0 outside, 1 a pixel inside.</summary>
    static float Coverage(float inside) => Math.Clamp(inside + 0.5f, 0f, 1f);

    static Texture Draw(string name, int size, Func<Vector2, float, (float shade, float alpha)> shape)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int row = 0; row < size; row++)
        for (int col = 0; col < size; col++)
        {
            // Sample the pixel's centre, y up from the picture's centre.
            var p = new Vector2(col + 0.5f - r, r - (row + 0.5f));
            var (shade, alpha) = shape(p, r);
            int i = (row * size + col) * 4;
            byte v = (byte)Math.Clamp(shade * 255f + 0.5f, 0f, 255f);
            px[i] = v; px[i + 1] = v; px[i + 2] = v;
            px[i + 3] = (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f);
        }
        return new Texture(name, size, size, px);
    }
}
