/*
 * Decides whether Canvas takes its scale from the window or the main camera.
 */
namespace Kesma.Platform.Interface;

public enum CanvasRenderMode
{
    ScreenOverlay = 0,
    WorldSpace = 1,
}
