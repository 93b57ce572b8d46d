using System.Numerics;
using Raylib_cs;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// A label's outlined text drawn once into a texture of its own: eight dark copies around it and the fill on
/// top. A frame then draws one quad per label instead of nine copies of every glyph, and the picture is
/// made again only when the text, its size or its fill colour changes. The texture holds premultiplied
/// colour, so a fading label fades outline and fill together without the copies darkening each other.
/// </summary>
sealed unsafe class OutlinedTextTexture : IDisposable
{
    const int glSrcAlpha = 0x0302, glOneMinusSrcAlpha = 0x0303, glOne = 1, glFuncAdd = 0x8006;

    RenderTexture2D target;
    int usedWidth, usedHeight, pad;
    int textVersion = int.MinValue;
    float size;
    Color fill;

    /// <summary>Pictures made so far (a steady interface makes none).</summary>
    public static int rendered { get; private set; }

    /// <summary>Whether the picture already shows this version of the label's text at this size and fill.</summary>
    public bool Shows(int version, float fontSize, Color fillColor) =>
        target.Id != 0 && version == textVersion && fontSize == size && Same(fillColor, fill);

    // raylib's colour has only the boxing Equals(object); a steady frame must not allocate.
    static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Draws the text and its outline into the texture; the text's top-left lands <see cref="pad"/> pixels in.</summary>
    public void Render(Font font, sbyte* utf8, int version, float width, float fontSize, float spacing, float outline, Color fillColor, Color outlineColor)
    {
        pad = (int)MathF.Ceiling(outline) + 1;
        usedWidth = (int)MathF.Ceiling(width) + 2 * pad;
        usedHeight = (int)MathF.Ceiling(fontSize) + 2 * pad;
        if (target.Id == 0 || usedWidth > target.Texture.Width || usedHeight > target.Texture.Height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            // A little room to grow, so a counter that gains a digit keeps its texture.
            target = Raylib.LoadRenderTexture(usedWidth + 32, usedHeight + 8);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        textVersion = version;
        size = fontSize;
        fill = fillColor;
        rendered++;

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual and alpha adds up, which leaves premultiplied colour in the texture.
        Rlgl.SetBlendFactorsSeparate(glSrcAlpha, glOneMinusSrcAlpha, glOne, glOneMinusSrcAlpha, glFuncAdd, glFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            Raylib.DrawTextEx(font, utf8, new Vector2(pad + MathF.Cos(a) * outline, pad + MathF.Sin(a) * outline), fontSize, spacing, outlineColor);
        }
        Raylib.DrawTextEx(font, utf8, new Vector2(pad, pad), fontSize, spacing, fillColor);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the picture with the text's top-left at (x, y) in screen pixels, faded by <paramref name="alpha"/>.</summary>
    public void Draw(float x, float y, float alpha)
    {
        var a = (byte)Math.Clamp(alpha * 255f + 0.5f, 0f, 255f);
        // The texture's rows run bottom-up; a negative source height turns it the right way round.
        var source = new Rectangle(0, target.Texture.Height - usedHeight, usedWidth, -usedHeight);
        var dest = new Rectangle(MathF.Round(x) - pad, MathF.Round(y) - pad, usedWidth, usedHeight);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    /// <summary>Forgets what the picture shows, keeping the texture, so the next label's text draws into it.</summary>
    public void Forget() => textVersion = int.MinValue;

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
