using Kesma.Platform.Services;
using Raylib_cs;

namespace Kesma.Desktop.Window;

/// <summary>
/// The real window behind the game's window requests: fullscreen is raylib's borderless window (what F11
/// and Alt+Enter give), and quitting is noticed by the frame loop, which ends the run after that frame.
/// </summary>
internal sealed class DesktopAppWindow : IAppWindow
{
    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool on)
    {
        if (on != isFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public void Quit() { }
}
