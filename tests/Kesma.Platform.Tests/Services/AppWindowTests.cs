/*
 * Checks the static AppWindow front against a fake window that can refuse to change its fullscreen
 * state. Each test installs its fake with Use, drives AppWindow, and hands back null in a finally
 * block, because the installed window outlives a host and would otherwise leak into later tests.
 */
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Services;

[Collection("Serial")]
public sealed class AppWindowTests
{
    /// <summary>A window that may refuse fullscreen, as a display without the mode would.</summary>
    sealed class Window(bool refuses) : IAppWindow
    {
        public bool isFullscreen { get; private set; }
        public int quits;

        public void SetFullscreen(bool on)
        {
            if (!refuses) isFullscreen = on;
        }

        public void Quit() => quits++;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fullscreen_change_is_heard_with_the_state_the_window_reached(bool refuses, bool reached)
    {
        var window = new Window(refuses);
        AppWindow.Use(window);
        try
        {
            var heard = new List<bool>();
            Action<bool> listen = heard.Add;
            AppWindow.fullscreenChanged += listen;
            // With refuses true the toggle asks for fullscreen, the window stays at false, and the
            // listener still hears one false: the value comes from the window, not from the
            // request.
            AppWindow.ToggleFullscreen();
            AppWindow.SetFullscreen(reached); // already there: nothing to hear
            AppWindow.fullscreenChanged -= listen;
            Assert.Equal(reached, AppWindow.isFullscreen);
            Assert.Equal([reached], heard);
        }
        finally
        {
            AppWindow.Use(null);
        }
    }

    [Fact]
    public void Quitting_is_asked_of_the_window_and_a_new_host_starts_without_it()
    {
        var window = new Window(refuses: false);
        AppWindow.Use(window);
        try
        {
            using (TestHost.Start(_ => { }))
            {
                AppWindow.Quit();
                Assert.True(AppWindow.quitRequested);
                Assert.Equal(1, window.quits);
            }
            // Starting a second host must clear the quit request left by the first, although the
            // window itself is kept.
            using (TestHost.Start(_ => { }))
            {
                Assert.False(AppWindow.quitRequested);
                Assert.Same(window, AppWindow.current); // a real window stays; only the stand-in starts afresh
            }
        }
        finally
        {
            AppWindow.Use(null);
        }
    }
}
