namespace Kesma.Platform.Services;

/// <summary>
/// What the game may ask of the window it runs in. The desktop window provides it; headless runs and tests
/// get a stand-in that only remembers what was asked.
/// </summary>
public interface IAppWindow
{
    bool isFullscreen { get; }

    void SetFullscreen(bool on);

    /// <summary>The player asked to leave: the run ends cleanly after this frame.</summary>
    void Quit();
}
