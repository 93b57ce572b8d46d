using System.Numerics;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Art;

/// <summary>
/// The joystick's direction arrow: a slim arrowhead, mirror-symmetric about the picture's upright centre line,
/// pointing up from just outside a knob centred on the picture. Turning the square about its centre swings the
/// arrow round the knob's edge, so it always reads as leading the knob along the drag.
/// </summary>
public static class JoystickArrow
{
    /// <summary>Where the arrowhead's base and tip lie, as fractions of the picture's half size from its centre.</summary>
    public const float baseReach = 0.58f, tipReach = 0.97f;

    /// <summary>Half the base's width, as a fraction of the half size: a point of about 60°.</summary>
    public const float halfWidth = 0.24f;

    /// <summary>White on clear, for the image's tint to colour; rows run from the top down.</summary>
    public static Texture Picture(int size = 128)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        var tip = new Vector2(0f, tipReach * r);
        var left = new Vector2(-halfWidth * r, baseReach * r);
        var right = new Vector2(halfWidth * r, baseReach * r);
        for (int row = 0; row < size; row++)
        for (int col = 0; col < size; col++)
        {
            // The pixel's centre, y up from the picture's centre.
            var p = new Vector2(col + 0.5f - r, r - (row + 0.5f));
            // Each edge is measured in its own mirror image for the other side, so the two flanks are one line reflected.
            var flank = Inside(new Vector2(MathF.Abs(p.X), p.Y), tip, right);
            var bottom = p.Y - left.Y;
            var alpha = Math.Clamp(MathF.Min(flank, bottom) + 0.5f, 0f, 1f);
            int i = (row * size + col) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(alpha * 255f + 0.5f);
        }

        return new Texture($"joystick arrow {size}", size, size, px);
    }

    /// <summary>How far p lies on the inner side of the flank from the tip down to the base's right corner.</summary>
    static float Inside(Vector2 p, Vector2 tip, Vector2 corner)
    {
        var along = Vector2.Normalize(corner - tip);
        var inward = new Vector2(along.Y, -along.X);
        return Vector2.Dot(p - tip, inward);
    }
}
