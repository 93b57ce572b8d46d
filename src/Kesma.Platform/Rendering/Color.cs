using System.Numerics;

namespace Kesma.Platform;

/// <summary>An RGBA colour with float channels, normally 0 to 1 (HDR values above 1 are allowed).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color magenta => new(1, 0, 1, 1);

    /// <summary>From 0-255 sRGB channel values, as the art palette gives them.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float s) => new(a.r * s, a.g * s, a.b * s, a.a * s);

    public Vector4 ToVector4() => new(r, g, b, a);

    // The generated record text would walk the linear and gamma properties, which are colours themselves,
    // and recurse for ever: print the channels only.
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Color({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>sRGB to linear, per colour channel; alpha stays as it is.</summary>
    public Color linear => new(ToLinear(r), ToLinear(g), ToLinear(b), a);

    /// <summary>Linear to sRGB, per colour channel; alpha stays as it is.</summary>
    public Color gamma => new(ToGamma(r), ToGamma(g), ToGamma(b), a);

    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    static float ToGamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    /// <summary>
    /// Hue, saturation and value (each 0 to 1) to RGB. With <paramref name="clamp"/> false the channels are
    /// left as the formula gives them.
    /// </summary>
    public static Color FromHsv(float h, float s, float v, bool clamp = true)
    {
        if (clamp)
        {
            h = Math.Clamp(h, 0f, 1f);
            s = Math.Clamp(s, 0f, 1f);
            v = Math.Clamp(v, 0f, 1f);
        }
        if (s == 0f) return new Color(v, v, v);
        var h6 = h * 6f;
        var sector = (int)MathF.Floor(h6);
        var f = h6 - sector;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return (((sector % 6) + 6) % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
