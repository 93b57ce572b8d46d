namespace Kesma.Platform.Services;

/// <summary>The window of a run that has none: it keeps the fullscreen choice so menus read back what they set.</summary>
internal sealed class RememberedWindow : IAppWindow
{
    public bool isFullscreen { get; private set; }

    public void SetFullscreen(bool on) => isFullscreen = on;

    public void Quit() { }
}
