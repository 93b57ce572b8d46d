namespace Kesma.Platform.Services;

/// <summary>
/// The game's way to its window: fullscreen on and off, and quitting. Every fullscreen change goes through
/// here (menus and the window's own keys alike), so whoever shows the state hears of each one.
/// </summary>
public static class AppWindow
{
    static IAppWindow window = new RememberedWindow();

    /// <summary>The window the run has: the desktop's while it is open, else a stand-in.</summary>
    public static IAppWindow current => window;

    /// <summary>Puts the run's window in place; none brings the stand-in back.</summary>
    public static void Use(IAppWindow? value) => window = value ?? new RememberedWindow();

    public static bool isFullscreen => window.isFullscreen;

    /// <summary>
    /// The player's window settings for this run. Each new host starts with defaults bound to no store; the
    /// executable puts the stored ones in place.
    /// </summary>
    public static DisplaySettings settings { get; private set; } = new();

    /// <summary>Puts the run's settings in place; none brings unstored defaults back.</summary>
    public static void UseSettings(DisplaySettings? value) => settings = value ?? new DisplaySettings();

    /// <summary>True once something asked to quit; the runner ends the run after the frame that asked.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Raised after every fullscreen change made through here, with the new state.</summary>
    public static event Action<bool>? fullscreenChanged;

    public static void SetFullscreen(bool on)
    {
        if (window.isFullscreen == on) return;
        window.SetFullscreen(on);
        // However it was switched (a menu, F11), the next start opens the way the player left it.
        settings.fullscreen = window.isFullscreen;
        fullscreenChanged?.Invoke(window.isFullscreen);
    }

    public static void ToggleFullscreen() => SetFullscreen(!window.isFullscreen);

    public static void Quit()
    {
        quitRequested = true;
        window.Quit();
    }

    /// <summary>A new host starts with no quit asked for and, without a real window, windowed.</summary>
    internal static void Reset()
    {
        quitRequested = false;
        settings.Unbind();
        settings = new DisplaySettings();
        if (window is RememberedWindow) window = new RememberedWindow();
    }
}
