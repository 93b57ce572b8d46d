using System.Numerics;
using Raylib_cs;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// The answer to the screenshot key: a brief white flash over the whole window and a small panel naming
/// the saved file, which fades after a moment. Drawn after the picture is taken, so neither is in it.
/// </summary>
sealed unsafe class ScreenshotToast : IDisposable
{
    public const float flashSeconds = 0.3f;
    public const float showSeconds = 2.2f;
    public const float fadeSeconds = 0.4f;

    readonly TextCache text = new();
    string message = "";
    int messageVersion;
    double shownAt = double.NegativeInfinity;

    /// <summary>Starts the flash and the panel for this file name (real time, so a paused game shows it too).</summary>
    public void Show(string fileName, double now)
    {
        message = "Saved " + fileName;
        messageVersion++;
        shownAt = now;
    }

    /// <summary>How strong the flash and the panel are <paramref name="elapsed"/> seconds after a save, each 0–1.</summary>
    public static (float flash, float panel) Look(double elapsed)
    {
        if (elapsed < 0 || elapsed >= showSeconds + fadeSeconds) return (0f, 0f);
        var flash = elapsed < flashSeconds ? 0.7f * (1f - (float)(elapsed / flashSeconds)) : 0f;
        var panel = elapsed < showSeconds ? 1f : 1f - (float)((elapsed - showSeconds) / fadeSeconds);
        return (flash, panel);
    }

    public void Draw(Font font, int width, int height, double now)
    {
        var (flash, panel) = Look(now - shownAt);
        if (panel <= 0f) return;
        if (flash > 0f) Raylib.DrawRectangle(0, 0, width, height, new Color(255, 255, 255, (int)(flash * 255f)));

        // Sized from the landscape reference height, as the rest of the interface is.
        var scale = Math.Max(0.5f, height / 1080f);
        var size = 34f * scale;
        var spacing = size * 0.02f;
        var utf8 = text.For(message, messageVersion);
        var textWidth = Raylib.MeasureTextEx(font, utf8, size, spacing).X;
        var pad = 18f * scale;
        var accentWidth = 6f * scale;
        var box = new Rectangle((width - textWidth) / 2f - pad - accentWidth, 40f * scale, textWidth + 2f * pad + accentWidth, size + 2f * pad * 0.7f);
        var shadow = new Rectangle(box.X + 2f * scale, box.Y + 6f * scale, box.Width, box.Height);
        Raylib.DrawRectangleRounded(shadow, 0.5f, 8, new Color(13, 20, 38, (int)(56 * panel)));
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(255, 255, 255, (int)(230 * panel)));
        var accent = new Rectangle(box.X + pad * 0.6f, box.Y + box.Height * 0.28f, accentWidth, box.Height * 0.44f);
        Raylib.DrawRectangleRounded(accent, 1f, 4, new Color(255, 170, 40, (int)(255 * panel)));
        Raylib.DrawTextEx(font, utf8, new Vector2(box.X + pad + accentWidth * 1.8f, box.Y + (box.Height - size) / 2f), size, spacing, new Color(30, 30, 50, (int)(255 * panel)));
    }

    public void Dispose() => text.Dispose();
}
