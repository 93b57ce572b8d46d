using Kesma.Platform.Hosting;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Raylib_cs;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// The host's drawing step: the world through the main camera, then the interface, then (when asked) a
/// picture of the finished frame before it reaches the screen. Runs while the game is paused too. A window
/// with no area (minimised, resized to nothing) draws nothing and the game goes on.
/// </summary>
public sealed class RenderSystem : HostSystem
{
    GameHost? host;
    readonly SceneRenderer scene;
    readonly InterfaceRenderer ui;
    string? capturePath;
    bool announceCapture;
    readonly ScreenshotToast toast = new();

    /// <summary>Compiles the shaders and loads the font: needs the window's GL context, not yet a host.</summary>
    /// <param name="preparedFont">The font rasterised ahead on another thread (<see cref="PrepareFont"/>); none rasterises it here.</param>
    public RenderSystem(string fontPath, Task<FontPixels?>? preparedFont = null)
    {
        scene = new SceneRenderer();
        ui = new InterfaceRenderer(fontPath, preparedFont?.GetAwaiter().GetResult());
        scene.WarmUp();
    }

    /// <summary>
    /// Readies the interface's drawing states ahead of the first frame, which otherwise makes them as it draws
    /// its first labels and panels: worth it only while the window's thread waits for something else anyway.
    /// </summary>
    public void WarmUpInterface() => ui.WarmUp();

    /// <summary>Becomes the drawing step of <paramref name="game"/> (once); its first frame uses <paramref name="ahead"/>, worked out for that host's scenes.</summary>
    public void DrawFor(GameHost game, DrawPreparation? ahead = null)
    {
        if (host != null) throw new InvalidOperationException("The drawing step already serves a host.");
        host = game;
        if (ahead != null) scene.Adopt(ahead);
        game.AddSystem(this);
    }

    public override int order => 10_000;

    /// <summary>Rasterises the interface's font on a spare thread; it needs no window, so it can start before there is one.</summary>
    public static Task<FontPixels?> PrepareFont(string fontPath) =>
        Task.Run(() => FontPixels.Load(fontPath, InterfaceRenderer.fontSize, InterfaceRenderer.fontCodepoints));

    /// <summary>The default font that ships with the game.</summary>
    public static string defaultFontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");

    public int drawnObjects => scene.drawnObjects;
    public int drawCalls => scene.drawCalls;
    public int drawnShadows => scene.drawnShadows;

    /// <summary>Soft blobs under objects that carry a contact shadow (on unless switched off).</summary>
    public bool drawsContactShadows { get => scene.drawsContactShadows; set => scene.drawsContactShadows = value; }

    /// <summary>Whether the interface is drawn over the world (off only to measure what it costs).</summary>
    public bool drawsInterface { get; set; } = true;

    /// <summary>
    /// Saves the next drawn frame as a PNG there; <see cref="lastCaptureOk"/> tells how it went. An announced
    /// save (the screenshot key) answers with a flash and a panel naming the file, both kept out of the picture.
    /// </summary>
    public void RequestCapture(string path, bool announce = false)
    {
        capturePath = path;
        announceCapture = announce;
    }

    public bool? lastCaptureOk { get; private set; }

    /// <summary>Managed bytes the last drawn frame allocated (0 in steady state).</summary>
    public long lastDrawAllocatedBytes { get; private set; }

    /// <summary>Managed bytes allocated by drawing since the first <see cref="FrameStats.warmUpFrames"/> frames.</summary>
    public long drawAllocatedAfterWarmUp { get; private set; }

    int drawnFrames;

    /// <summary>Mean managed bytes a drawn frame allocated after the warm-up frames (0 before any).</summary>
    public double drawAllocatedBytesPerFrame =>
        drawnFrames <= FrameStats.warmUpFrames ? 0 : (double)drawAllocatedAfterWarmUp / (drawnFrames - FrameStats.warmUpFrames);

    public override void OnDraw()
    {
        if (released) return;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Draw();
        lastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (++drawnFrames > FrameStats.warmUpFrames) drawAllocatedAfterWarmUp += lastDrawAllocatedBytes;
    }

    long submitTicks, presentTicks, drawStart;

    /// <summary>Milliseconds spent issuing the frame's drawing and then waiting for it to reach the screen, summed.</summary>
    public (double submitMs, double presentMs) drawTimes => (submitTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency, presentTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency);

    void Draw()
    {
        drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        try
        {
            var cam = Camera.main;
            var clear = cam?.clearColor ?? Kesma.Platform.Color.FromBytes(120, 190, 240);
            Raylib.ClearBackground(new Raylib_cs.Color((byte)(clear.r * 255), (byte)(clear.g * 255), (byte)(clear.b * 255), (byte)255));
            if (w > 0 && h > 0 && !Raylib.IsWindowMinimized())
            {
                Rlgl.DrawRenderBatchActive();
                if (cam != null) scene.Draw(cam, w, h);
                var interfaceSystem = host?.GetSystem<InterfaceSystem>();
                if (interfaceSystem != null && drawsInterface) ui.Draw(interfaceSystem, h);
            }
            if (capturePath != null) Capture();
            toast.Draw(ui.font, w, h, Raylib.GetTime());
        }
        finally
        {
            var submitted = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            var end = System.Diagnostics.Stopwatch.GetTimestamp();
            submitTicks += submitted - drawStart;
            presentTicks += end - submitted;
        }
    }

    unsafe void Capture()
    {
        var path = capturePath!;
        var announce = announceCapture;
        capturePath = null;
        announceCapture = false;
        Rlgl.DrawRenderBatchActive();
        var image = ResolvedScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            using var p = new Utf8Path(path);
            lastCaptureOk = dir != null && Directory.Exists(dir) && Raylib.ExportImage(image, p.pointer);
        }
        catch (Exception)
        {
            lastCaptureOk = false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (announce && lastCaptureOk == true) toast.Show(Path.GetFileName(path), Raylib.GetTime());
    }

    const int glReadFramebuffer = 0x8CA8, glDrawFramebuffer = 0x8CA9, glFramebuffer = 0x8D40;

    /// <summary>
    /// The finished frame as the player sees it. A multisampled window keeps its samples until the frame is
    /// shown, and reading the screen straight away gets one sample a pixel: the smoothed edges would be
    /// missing from the picture. Copying the frame into a plain texture first resolves the samples.
    /// </summary>
    static Raylib_cs.Image ResolvedScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return Raylib.LoadImageFromScreen();
        try
        {
            Rlgl.BindFramebuffer(glReadFramebuffer, 0);
            Rlgl.BindFramebuffer(glDrawFramebuffer, target.Id);
            FramebufferBlit.Blit(0, 0, w, h, 0, 0, w, h, FramebufferBlit.colorBufferBit);
            Rlgl.BindFramebuffer(glFramebuffer, 0);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Texture rows run bottom-up; the picture's run top-down, and a screenshot has no see-through parts.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    bool released;

    /// <summary>Frees the GPU side; drawing stops. Safe to call more than once, and before the window closes.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        ui.Dispose();
        toast.Dispose();
        scene.Unload();
    }

    public override void OnSceneLoaded()
    {
        scene.SceneLoaded();
        ui.SceneLoaded();
    }

    public override void OnShutdown() => Release();
}
