using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Art;

/// <summary>
/// Paints a square picture in code, pixel by pixel: the shape is asked for the colour and cover at each pixel's
/// centre, in coordinates from -1 to 1 with y pointing up.
/// </summary>
static class PicturePainter
{
    public static Texture Paint(string name, int size, Func<Vector2, (Color colour, float alpha)> shape)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int row = 0; row < size; row++)
        for (int col = 0; col < size; col++)
        {
            var (colour, alpha) = shape(new Vector2((col + 0.5f - r) / r, (r - (row + 0.5f)) / r));
            int i = (row * size + col) * 4;
            px[i] = Byte(colour.r);
            px[i + 1] = Byte(colour.g);
            px[i + 2] = Byte(colour.b);
            px[i + 3] = Byte(alpha);
        }
        return new Texture(name, size, size, px);
    }

    static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}
