using Raylib_cs;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// A TTF font rasterised into raylib's glyphs and atlas image: the part of loading a font that needs no GL
/// context, done on a spare thread while the window opens (rasterising the glyphs took a start some fifteen
/// milliseconds on the main thread). <see cref="Upload"/> then makes of it the font raylib's own loading makes,
/// on the thread that owns the context.
/// </summary>
public sealed unsafe class FontPixels
{
    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;
    readonly int size, count;

    // raylib's own padding round each glyph of a TTF atlas.
    const int padding = 4;

    FontPixels(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int count)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.size = size;
        this.count = count;
    }

    /// <summary>Rasterises the codepoints from 32 on at <paramref name="fontSize"/>; null when the file is missing or not a font.</summary>
    public static FontPixels? Load(string path, int fontSize, int codepointCount)
    {
        if (!File.Exists(path)) return null;
        var codepoints = stackalloc int[codepointCount];
        for (int i = 0; i < codepointCount; i++) codepoints[i] = 32 + i;
        int length;
        byte* data;
        using (var p = new Utf8Path(path)) data = Raylib.LoadFileData(p.pointer, &length);
        if (data == null) return null;
        var glyphs = Raylib.LoadFontData(data, length, fontSize, codepoints, codepointCount, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepointCount, fontSize, padding, 0);
        return new FontPixels(glyphs, recs, atlas, fontSize, codepointCount);
    }

    /// <summary>The font, its atlas on the GPU; call once, with the window's context current. Its memory is the font's from then on.</summary>
    public Font Upload()
    {
        if (glyphs == null) throw new InvalidOperationException("The font was uploaded already.");
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        // Each glyph keeps its own picture cut from the atlas, as raylib's loading leaves it.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }
}
