using System.Diagnostics;
using System.Numerics;
using Kesma.Desktop.Cli;
using Kesma.Desktop.Rendering;
using Kesma.Platform;
using Kesma.Platform.Hosting;
using Kesma.Platform.Services;
using Raylib_cs;

namespace Kesma.Desktop.Window;

/// <summary>
/// Runs the game in a window: opens it, lets the caller build the host once the GL context exists, then
/// turns the mouse into finger 0, pauses on a real loss of focus, applies the game's frame policy under
/// the player's cap, and steps one frame per drawn frame until the window closes or the frame count is done.
/// </summary>
public static class WindowRunner
{
    const string title = "Kesma Islands";

    /// <summary>Where F2 and Print Screen save their pictures; the working folder when unset.</summary>
    public static string? screenshotFolder { get; set; }

    /// <summary>The drawing system of the running window, for callers that want its figures.</summary>
    /// <remarks>The host made by <c>createHost</c> stays the caller's: it is stepped here, never disposed.</remarks>
    public static RenderSystem? renderSystem { get; private set; }

    /// <param name="displayProblem">Why no window can be opened, or null (<see cref="DisplayCheck.Problem"/>, which a caller may have started early).</param>
    /// <param name="settings">
    /// The player's window settings, asked for just before the window is made and again once the host is there
    /// (the settings the frames follow); none uses the command line's choices over the defaults.
    /// </param>
    /// <param name="preparedDraw">What was worked out ahead for the first frame of the host <paramref name="createHost"/> gave (<see cref="DrawPreparation"/>), asked for after it.</param>
    public static int Run(LaunchOptions options, Func<string?> displayProblem, Func<DisplaySettings?>? settings, Func<GameHost> createHost, Action<GameHost>? beforeFrame = null,
        Func<DrawPreparation?>? preparedDraw = null)
    {
        if (displayProblem() is string noWindow)
        {
            ConsoleText.Fail(noWindow);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var font = RenderSystem.PrepareFont(RenderSystem.defaultFontPath);
        var display = settings?.Invoke();
        StartTimes.Mark("window opening");
        if (display == null)
        {
            display = new DisplaySettings();
            display.OverrideForRun(options.fullscreenChoice, options.msaa, options.fpsCap);
        }
        Raylib.SetConfigFlags(display.multisamplingThisRun > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, options.windowWidth), Math.Max(1, options.windowHeight), title);
        // The window library is connected (or gave up): the display check's own connection may go.
        DisplayCheck.LetGo();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("kesma-islands: the window could not be opened (no display or no OpenGL 3.3).");
            return 1;
        }
        StartTimes.Mark("window open");
        Raylib.SetExitKey(KeyboardKey.Null);
        if (display.fullscreenThisRun) Raylib.ToggleBorderlessWindowed();
        AppWindow.Use(new DesktopAppWindow());

        GameHost? host = null;
        RenderSystem? render = null;
        try
        {
            // The shaders compile and the font loads while the host may still be building on another thread.
            render = new RenderSystem(RenderSystem.defaultFontPath, font);
            StartTimes.Mark("renderer made");
            // Switches for measuring what a part of the picture costs, beside KESMA_DRAW_TIMES.
            render.drawsContactShadows = Environment.GetEnvironmentVariable("KESMA_NO_SHADOWS") != "1";
            render.drawsInterface = Environment.GetEnvironmentVariable("KESMA_NO_INTERFACE") != "1";
            renderSystem = render;
            host = createHost();
            display = settings?.Invoke() ?? display;
            render.DrawFor(host, preparedDraw?.Invoke());
            var loop = new Loop(options, host, render, display);
            var exit = loop.Run(beforeFrame);
            return exit;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"kesma-islands: {e.Message}");
            return 1;
        }
        finally
        {
            // The caller owns the host and disposes it later; the GPU side must go while the context lives.
            if (render != null && Environment.GetEnvironmentVariable("KESMA_DRAW_TIMES") == "1")
                Console.Error.WriteLine($"draw: {render.drawTimes.submitMs:F0} ms issuing, {render.drawTimes.presentMs:F0} ms presenting, {render.drawnObjects} objects, {render.drawnShadows} shadows, {render.drawCalls} calls in the last frame");
            render?.Release();
            renderSystem = null;
            AppWindow.Use(null);
            Raylib.CloseWindow();
            StartTimes.Mark("window closed");
        }
    }

    sealed class Loop(LaunchOptions options, GameHost host, RenderSystem render, DisplaySettings display)
    {
        readonly FocusWatch focus = new(options.neverPause);
        readonly TouchFingers touches = new();
        bool mouseDown;
        int appliedFps = int.MinValue;
        int appliedVSync = int.MinValue;

        public int Run(Action<GameHost>? beforeFrame)
        {
            int frame = 0;
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (true)
            {
                bool closing = Raylib.WindowShouldClose();
                bool lastFrame = options.frames is int n && frame + 1 >= n;
                if (closing && options.screenshotPath == null) break;
                ReportScreenSize();
                ApplyFramePolicy();
                HandleKeys();
                HandleFocus();
                HandleMouse();
                HandleTouches();
                beforeFrame?.Invoke(host);
                bool shoot = options.screenshotPath != null && (lastFrame || closing);
                if (shoot) render.RequestCapture(options.screenshotPath!);

                var now = clock.Elapsed.TotalSeconds;
                var real = frame == 0 ? 1.0 / 60.0 : now - last;
                last = now;
                host.Step(options.fixedDt ?? real);
                frame++;
                if (frame == 1) StartTimes.Mark($"first frame drawn (update {host.stats.update.max:F1} ms, frame {host.stats.frame.max:F1} ms)");

                if (shoot)
                {
                    if (render.lastCaptureOk != true)
                    {
                        Console.Error.WriteLine($"kesma-islands: cannot write the screenshot '{options.screenshotPath}'.");
                        return 1;
                    }
                    return 0;
                }
                if (lastFrame || closing || AppWindow.quitRequested) return 0;
            }
            return 0;
        }

        void ReportScreenSize()
        {
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            if (w > 0 && h > 0 && (w != Screen.width || h != Screen.height)) host.SetScreenSize(w, h);
        }

        void ApplyFramePolicy()
        {
            // The player's cap may change from the settings panel at any frame.
            var fps = WindowMaths.TargetFrameRate(HostSettings.targetFrameRate, display.frameCap > 0 ? display.frameCap : null);
            if (fps != appliedFps)
            {
                Raylib.SetTargetFPS(fps);
                appliedFps = fps;
            }
            var vsync = HostSettings.vSyncCount > 0 ? 1 : 0;
            if (vsync != appliedVSync)
            {
                if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                appliedVSync = vsync;
            }
        }

        void HandleKeys()
        {
            DesktopKeys.Poll();
            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (DesktopKeys.WasPressed(KeyboardKey.F11) || (alt && DesktopKeys.WasPressed(KeyboardKey.Enter)))
                AppWindow.ToggleFullscreen();
            if (DesktopKeys.WasPressed(KeyboardKey.F2) || DesktopKeys.WasPressed(KeyboardKey.PrintScreen))
                render.RequestCapture(ScreenshotName.Next(screenshotFolder ?? Environment.CurrentDirectory, DateTime.Now), announce: true);
        }

        void HandleFocus()
        {
            switch (focus.Update(Raylib.IsWindowFocused()))
            {
                case FocusWatch.Change.Pause:
                    if (mouseDown)
                    {
                        // The finger is lost with the focus: it ends, so no drag stays stuck.
                        host.fingers.Cancel(0);
                        mouseDown = false;
                    }
                    touches.CancelAll(host.fingers);
                    host.SetPaused(true);
                    Log.Info("The window lost focus: the game is paused.");
                    break;
                case FocusWatch.Change.Resume:
                    host.SetPaused(false);
                    Log.Info("The window has focus again: the game goes on.");
                    break;
            }
        }

        void HandleTouches()
        {
            int count = Math.Min(Raylib.GetTouchPointCount(), TouchFingers.maxTouches);
            Span<int> ids = stackalloc int[TouchFingers.maxTouches];
            Span<Vector2> pixels = stackalloc Vector2[TouchFingers.maxTouches];
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight(), rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            for (int i = 0; i < count; i++)
            {
                ids[i] = Raylib.GetTouchPointId(i);
                pixels[i] = WindowMaths.MouseToFingerPixels(Raylib.GetTouchPosition(i), sw, sh, rw, rh);
            }
            Vector2? mouse = mouseDown ? WindowMaths.MouseToFingerPixels(Raylib.GetMousePosition(), sw, sh, rw, rh) : null;
            touches.Update(ids[..count], pixels[..count], mouse, host.fingers);
        }

        void HandleMouse()
        {
            var px = WindowMaths.MouseToFingerPixels(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
                Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
            {
                host.fingers.Down(0, px);
                mouseDown = true;
            }
            else if (mouseDown && Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                var d = Raylib.GetMouseDelta();
                if (d.X != 0 || d.Y != 0) host.fingers.Move(0, px);
            }
            if (mouseDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                host.fingers.Up(0);
                mouseDown = false;
            }
        }
    }
}
