using System.Numerics;

namespace Kesma.Desktop.Window;

/// <summary>The small sums of the window loop, apart so they can be pinned without a window.</summary>
public static class WindowMaths
{
    /// <summary>
    /// A mouse point in window points (origin top-left) as framebuffer pixels with the origin bottom-left and
    /// y up, as the game's touch maths expects; on a HiDPI display the framebuffer has more pixels than points.
    /// </summary>
    public static Vector2 MouseToFingerPixels(Vector2 mouse, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        var sx = renderWidth / (float)Math.Max(1, screenWidth);
        var sy = renderHeight / (float)Math.Max(1, screenHeight);
        return new Vector2(mouse.X * sx, renderHeight - mouse.Y * sy);
    }

    /// <summary>
    /// The frame rate to ask raylib for (0 = no limit): what the game wants, bounded by the player's cap.
    /// </summary>
    public static int TargetFrameRate(int gameTarget, int? cap)
    {
        var fps = gameTarget <= 0 ? 0 : gameTarget;
        if (cap is int c && c > 0) fps = fps == 0 ? c : Math.Min(fps, c);
        return fps;
    }
}
