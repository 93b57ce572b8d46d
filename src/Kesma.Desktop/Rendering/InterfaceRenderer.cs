using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Raylib_cs;
using Image = Kesma.Platform.Interface.Image;
using PColor = Kesma.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// Draws every canvas in its order: images (flat, rounded, textured, with a soft shadow), labels in the
/// game's TTF font (dark-outlined when they sit on the world), buttons in their pressed and disabled looks,
/// all faded by their panel groups. Positions come from the interface model in window pixels with the
/// origin bottom-left; raylib counts from the top, hence the flip.
/// </summary>
sealed unsafe class InterfaceRenderer : IDisposable
{
    static readonly PColor outlineColor = PColor.FromBytes(30, 30, 50);

    readonly List<InterfaceElement> elements = new(1024); // room for every panel of a stage, shown or not, and the health bars
    readonly Dictionary<TextLabel, TextCache> texts = new(128);
    readonly Dictionary<Kesma.Platform.Rendering.Texture, Texture2D> textures = new();
    readonly Font fontValue;
    readonly bool ownFont;

    /// <summary>The game's font as raylib loaded it.</summary>
    public Font font => fontValue;

    // Latin-1 covers every text the game writes; a larger atlas keeps big banners crisp.
    public const int fontSize = 96, fontCodepoints = 224;

    /// <param name="prepared">The font already rasterised (<see cref="FontPixels.Load"/>, on another thread); none loads it here.</param>
    public InterfaceRenderer(string fontPath, FontPixels? prepared = null)
    {
        if (prepared != null)
        {
            fontValue = prepared.Upload();
            ownFont = Raylib.IsFontValid(fontValue) && fontValue.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        else if (File.Exists(fontPath))
        {
            var codepoints = stackalloc int[fontCodepoints];
            for (int i = 0; i < fontCodepoints; i++) codepoints[i] = 32 + i;
            using var path = new Utf8Path(fontPath);
            fontValue = Raylib.LoadFontEx(path.pointer, fontSize, codepoints, fontCodepoints);
            ownFont = Raylib.IsFontValid(fontValue) && fontValue.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!ownFont)
        {
            Log.Error($"Font '{fontPath}' could not be loaded; using the built-in font.");
            fontValue = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(fontValue.Texture, TextureFilter.Bilinear);
    }

    public bool usingBuiltInFont => !ownFont;

    /// <summary>
    /// Draws a speck of each kind the interface draws (an outlined label's picture made and shown, plain text,
    /// flat and rounded panels, a picture) into the back buffer, which the first frame clears before anything
    /// is shown: a software rasteriser makes the machine code of each blend and texture state at its first
    /// draw, and a window does this while its scene is still being built rather than in its first frame.
    /// </summary>
    public void WarmUp()
    {
        var text = stackalloc sbyte[2];
        text[0] = (sbyte)'A';
        text[1] = 0;
        var white = new RColor(255, 255, 255, 255);
        var speck = new Rectangle(0, 0, 4, 4);
        using (var picture = new OutlinedTextTexture())
        {
            picture.Render(font, text, 0, 8f, 8f, 0.2f, 1f, white, ToRaylib(outlineColor));
            picture.Draw(0f, 0f, 0.5f);
            Raylib.DrawTextEx(font, text, Vector2.Zero, 8f, 0.2f, white);
            Fill(speck, 0f, PColor.white);
            Fill(speck, 0.5f, PColor.white);
            Raylib.DrawTexturePro(font.Texture, speck, speck, Vector2.Zero, 0f, white);
            // Drawn now: batched draws left over would land on the first frame after its clear.
            Rlgl.DrawRenderBatchActive();
        }
    }

    int frames;
    readonly List<TextLabel> gone = new(128);

    // Caches for labels that first show in play (a template's rows and bars): a label that goes gives its
    // cache back here, and every load tops the reserve up, so a label's first frame allocates nothing.
    const int reserve = 64;
    readonly Stack<TextCache> spareTexts = new(reserve);
    readonly List<TextLabel> foundLabels = new();
    readonly List<Image> foundImages = new();
    bool sceneChanged = true;

    /// <summary>A scene was loaded: the next frame prepares the text and pictures of its labels and images.</summary>
    public void SceneLoaded() => sceneChanged = true;

    // Rare (a scene load): allowed to allocate. Labels and images that are not shown yet count too.
    void PrepareLoadedScenes()
    {
        sceneChanged = false;
        PruneTexts();
        SceneManager.FindComponents(foundLabels, includeInactive: true);
        texts.EnsureCapacity(texts.Count + foundLabels.Count + reserve);
        if (gone.Capacity < texts.Count + foundLabels.Count + reserve) gone.Capacity = texts.Count + foundLabels.Count + reserve;
        foreach (var label in foundLabels) CacheFor(label);
        while (spareTexts.Count < reserve) spareTexts.Push(new TextCache { outlined = new OutlinedTextTexture() });
        SceneManager.FindComponents(foundImages, includeInactive: true);
        textures.EnsureCapacity(textures.Count + reserve);
        foreach (var image in foundImages)
            if (image.texture != null) TextureFor(image.texture);
        int shown = foundLabels.Count + foundImages.Count + reserve;
        if (elements.Capacity < shown) elements.Capacity = shown;
        foundLabels.Clear();
        foundImages.Clear();
    }

    TextCache CacheFor(TextLabel label)
    {
        if (texts.TryGetValue(label, out var cache)) return cache;
        cache = spareTexts.TryPop(out var spare) ? spare : new TextCache { outlined = new OutlinedTextTexture() };
        texts.Add(label, cache);
        return cache;
    }

    public void Draw(InterfaceSystem system, int screenHeight)
    {
        if (sceneChanged) PrepareLoadedScenes();
        // Now and then, let go of the text of labels that no longer exist.
        if (++frames % 600 == 0) PruneTexts();
        system.CollectInDrawOrder(elements);
        foreach (var e in elements)
        {
            if (!e.isActiveAndEnabled) continue;
            var alpha = PanelGroup.EffectiveAlpha(e.sceneObject);
            if (alpha <= 0f) continue;
            var canvas = e.rectTransform.canvas;
            if (canvas != null && canvas.renderMode == CanvasRenderMode.WorldSpace && !canvas.WorldPlacement(out _, out _)) continue;
            var scale = canvas?.scaleFactor ?? 1f;
            var r = e.rectTransform.screenRect;
            var rect = new Rectangle(r.x, screenHeight - (r.y + r.height), r.width, r.height);
            var tint = TintOf(e) * new PColor(1, 1, 1, alpha);
            switch (e)
            {
                case Image img: DrawImage(img, rect, tint, scale); break;
                case TextLabel label: DrawLabel(label, rect, tint, scale); break;
            }
        }
        elements.Clear();
    }

    static PColor TintOf(InterfaceElement e)
    {
        var c = e.color;
        var button = e.GetComponentInParent<Button>();
        if (button != null) c *= button.currentTint;
        return c;
    }

    void DrawImage(Image img, Rectangle rect, PColor tint, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || tint.a <= 0) return;
        var radius = img.cornerRadius * scale;
        var roundness = radius <= 0 ? 0f : Math.Clamp(2f * radius / MathF.Min(rect.Width, rect.Height), 0f, 1f);
        if (img.shadow)
        {
            var off = MathF.Max(2f, 6f * scale);
            var shadowRect = new Rectangle(rect.X + off * 0.3f, rect.Y + off, rect.Width, rect.Height);
            Fill(shadowRect, roundness, new PColor(0.05f, 0.08f, 0.15f, 0.22f * tint.a));
        }
        // Elements turn about their pivot; the screen's y runs down, so a counter-clockwise turn is negative here.
        var turn = ScreenTurn(img);
        if (img.texture != null)
        {
            var tex = TextureFor(img.texture);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            if (turn == 0f)
            {
                Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0f, ToRaylib(tint));
                return;
            }
            var pivot = img.rectTransform.pivot;
            var origin = new Vector2(pivot.X * rect.Width, (1f - pivot.Y) * rect.Height);
            var placed = new Rectangle(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height);
            Raylib.DrawTexturePro(tex, src, placed, origin, -turn, ToRaylib(tint));
            return;
        }
        Fill(rect, roundness, tint);
    }

    /// <summary>The element's turn about the screen normal in degrees, counter-clockwise, in (−180, 180].</summary>
    static float ScreenTurn(InterfaceElement e)
    {
        var z = Kesma.Platform.Scenes.EulerAngles.FromQuaternion(e.transform.rotation).Z;
        if (z > 180f) z -= 360f;
        return MathF.Abs(z) < 0.01f ? 0f : z;
    }

    static void Fill(Rectangle rect, float roundness, PColor c)
    {
        if (roundness > 0) Raylib.DrawRectangleRounded(rect, roundness, 8, ToRaylib(c));
        else Raylib.DrawRectangleRec(rect, ToRaylib(c));
    }

    void DrawLabel(TextLabel label, Rectangle rect, PColor tint, float scale)
    {
        if (label.shownText.IsEmpty || tint.a <= 0) return;
        var cache = CacheFor(label);
        var utf8 = cache.For(label.shownText, label.textVersion);
        var size = MathF.Max(1f, label.fontSize * scale);
        var spacing = size * 0.02f;
        if (cache.measuredSize != size)
        {
            cache.measuredWidth = Raylib.MeasureTextEx(font, utf8, size, spacing).X;
            cache.measuredSize = size;
        }
        var x = label.alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.X + rect.Width - cache.measuredWidth,
            _ => rect.X + (rect.Width - cache.measuredWidth) / 2f,
        };
        var y = rect.Y + (rect.Height - size) / 2f;
        if (label.outline)
        {
            // The outline is drawn into the label's own picture once; the fade is applied when it is shown.
            var fill = ToRaylib(tint.WithAlpha(1f));
            cache.outlined ??= new OutlinedTextTexture();
            if (!cache.outlined.Shows(label.textVersion, size, fill))
                cache.outlined.Render(font, utf8, label.textVersion, cache.measuredWidth, size, spacing, MathF.Max(1f, size / 18f), fill, ToRaylib(outlineColor));
            cache.outlined.Draw(x, y, tint.a);
            return;
        }
        Raylib.DrawTextEx(font, utf8, new Vector2(x, y), size, spacing, ToRaylib(tint));
    }

    void PruneTexts()
    {
        foreach (var kv in texts)
            if (kv.Key.IsDestroyed) gone.Add(kv.Key);
        foreach (var label in gone)
        {
            texts.Remove(label, out var cache);
            cache!.Forget();
            spareTexts.Push(cache);
        }
        gone.Clear();
    }

    Texture2D TextureFor(Kesma.Platform.Rendering.Texture t)
    {
        if (textures.TryGetValue(t, out var tex)) return tex;
        if (t.pixels != null)
        {
            fixed (byte* px = t.pixels)
            {
                var id = Rlgl.LoadTexture(px, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                tex = new Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        else
        {
            tex = File.Exists(t.filePath) ? Raylib.LoadTexture(t.filePath!) : default;
            if (tex.Id == 0)
            {
                Log.Error($"Texture '{t.filePath}' could not be loaded; drawing it white.");
                tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures.Add(t, tex);
        return tex;
    }

    static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));

    public void Dispose()
    {
        foreach (var c in texts.Values) c.Dispose();
        texts.Clear();
        foreach (var c in spareTexts) c.Dispose();
        spareTexts.Clear();
        if (ownFont) Raylib.UnloadFont(font);
    }
}
