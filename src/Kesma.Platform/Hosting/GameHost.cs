using System.Diagnostics;
using Kesma.Platform.Input;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Hosting;

/// <summary>
/// Owns the frame loop. The desktop window and the headless runner both call <see cref="Step"/> once per
/// frame; everything in the game happens inside it, in a fixed order.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly World world;
    readonly List<HostSystem> systems = new();
    readonly HostOptions options;
    double physicsAccumulator;
    bool disposed;

    public GameHost(SceneRegistry registry, HostOptions? options = null)
    {
        if (current != null) throw new InvalidOperationException("Another game host is still running; dispose it first.");
        this.options = options ?? new HostOptions();
        current = this;
        world = new World(registry, ReportError);
        world.loaded = SceneLoaded;
        World.current = world;
        Time.Reset();
        Time.fixedStep = this.options.fixedStep > 0 && float.IsFinite(this.options.fixedStep) ? this.options.fixedStep : 0.02f;
        HostSettings.Reset();
        Screen.Set(this.options.screenWidth, this.options.screenHeight);
        Touches.current.Clear();
        Keyboard.Reset();
        Gamepad.Reset();
        Services.AppWindow.Reset();
        RoutineScheduler.Reset(ReportError);
        if (this.options.seed is int seed) GameRandom.Seed(seed);
        else GameRandom.SeedFromClock();
        AddSystem(new Interface.InterfaceSystem());
        AddSystem(new Tweens.TweenSystem());
        AddSystem(new Animation.AnimationSystem());
        AddSystem(new Navigation.NavigationSystem());
        AddSystem(new Physics.PhysicsSystem());
        AddSystem(new Audio.AudioSystem(this.options.seed));
        AddSystem(new Services.HapticsSystem());
    }

    public static GameHost? current { get; private set; }

    static readonly Func<SceneObject, bool> insideShownModal = Interface.ModalPanel.Admits;

    public SceneRegistry registry => world.registry;
    public FingerTracker fingers { get; } = new();
    public FrameStats stats { get; } = new();
    public bool paused { get; private set; }

    /// <summary>Faults inside components, reported once each; the game carries on unless the host rethrows.</summary>
    public event Action<Exception, Component?>? errorReported;

    public int objectsAlive => world.CountObjects();

    /// <summary>The window's drawing area changed (or a test wants another screen); sizes below 1 count as 1.</summary>
    public void SetScreenSize(int width, int height) => Screen.Set(width, height);

    public void AddSystem(HostSystem system)
    {
        int i = systems.Count;
        while (i > 0 && systems[i - 1].order > system.order) i--;
        systems.Insert(i, system);
    }

    public T? GetSystem<T>() where T : HostSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Opens the first scene before the first frame, as if loaded at the end of frame 0.</summary>
    /// <param name="beforeLive">Runs once the scene is built, before any of its components is created (a start waits there for what creation reads).</param>
    public Scene Load(int buildIndex, Action? beforeLive = null)
    {
        if (!registry.HasBuildIndex(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}.");
        return world.LoadNow(buildIndex, null, beforeLive);
    }

    /// <inheritdoc cref="Load(int, Action?)"/>
    public Scene Load(string sceneName, Action? beforeLive = null)
    {
        var index = registry.IndexOf(sceneName);
        if (index >= 0) return world.LoadNow(index, null, beforeLive);
        if (registry.HasDevelopment(sceneName)) return world.LoadNow(-1, sceneName, beforeLive);
        throw new ArgumentException($"No scene is named '{sceneName}'.", nameof(sceneName));
    }

    /// <summary>
    /// True while a system holds the world (a pause panel shows): fingers, keys and the interface still
    /// work and drawing goes on, but no game time passes and the scene's frame steps wait.
    /// </summary>
    public bool worldHeld { get; private set; }

    bool SystemsHoldWorld()
    {
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].holdsWorld) return true;
        return false;
    }

    /// <summary>Pausing calls every component's pause step and holds game time; drawing goes on.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        world.SendPause(value);
    }

    /// <summary>Runs one whole frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(double realDelta)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuStart = ThreadCpuClock.Now();
        var start = Stopwatch.GetTimestamp();
        long drawTicks = 0;

        Time.BeginFrame(realDelta, paused);
        bool held = false;
        if (!paused)
        {
            fingers.Sample(Touches.current);
            Keyboard.Sample();
            RunSystems(Phase.Input);
            held = worldHeld = SystemsHoldWorld();
            if (held)
            {
                Time.HoldFrame();
                // What the holding panel shows still fades and settles on the real clock.
                world.RunHeldSteps(insideShownModal);
            }
        }
        if (!paused && !held)
        {
            world.MergePending();
            physicsAccumulator += Time.frameTime;
            var step = Time.fixedStep;
            while (physicsAccumulator >= step)
            {
                physicsAccumulator -= step;
                world.RunPhysicsSteps();
                RunSystems(Phase.Physics);
            }

            world.RunFirstFrames();
            world.RunUpdates();
            RoutineScheduler.AdvanceFrame();
            RunSystems(Phase.AfterRoutines);
            world.RunAfterUpdates();
        }

        var drawStart = Stopwatch.GetTimestamp();
        var cpuDrawStart = ThreadCpuClock.Now();
        RunSystems(Phase.Draw);
        var cpuDraw = ThreadCpuClock.Now() - cpuDrawStart;
        drawTicks = Stopwatch.GetTimestamp() - drawStart;

        if (!paused)
        {
            if (!held) RoutineScheduler.AdvanceEndOfFrame();
            // Even a held frame ends: what the interface destroyed or loaded (a panel's own buttons) happens.
            if (world.hasPendingLoad) RunSystems(Phase.SceneUnloading);
            world.EndOfFrame();
        }

        var total = Stopwatch.GetTimestamp() - start;
        var cpuTotal = ThreadCpuClock.Now() - cpuStart;
        stats.Record(total, total - drawTicks, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, cpuTotal - cpuDraw);
    }

    /// <summary>Steps whole frames of a fixed duration, as the headless runner and the tests do.</summary>
    public void StepFrames(int frames, double frameTime)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Steps frames of a fixed duration until at least <paramref name="seconds"/> of game time pass.</summary>
    /// <remarks>While the world is held no game time passes, so real time counts instead: stepping never hangs on a pause.</remarks>
    public void StepSeconds(double seconds, double frameTime)
    {
        var end = Time.gameTimeAsDouble + seconds - 1e-9;
        var realEnd = Time.realTimeAsDouble + seconds - 1e-9;
        while (Time.gameTimeAsDouble < end && !(worldHeld && Time.realTimeAsDouble >= realEnd)) Step(frameTime);
    }

    enum Phase { Input, Physics, AfterRoutines, Draw, SceneUnloading, SceneLoaded }

    // A switch rather than delegates: binding a method group would allocate every frame.
    void RunSystems(Phase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.Input: s.OnInput(); break;
                    case Phase.Physics: s.OnPhysicsStep(Time.fixedStep); break;
                    case Phase.AfterRoutines: s.OnAfterRoutines(); break;
                    case Phase.Draw: s.OnDraw(); break;
                    case Phase.SceneUnloading: s.OnSceneUnloading(); break;
                    case Phase.SceneLoaded: s.OnSceneLoaded(); break;
                }
            }
            catch (Exception e)
            {
                ReportError(e, null);
            }
        }
    }

    void SceneLoaded()
    {
        RunSystems(Phase.SceneLoaded);
        // The first cut of a loaded scene's walkable surfaces (tens of milliseconds on a stage) belongs to the
        // load, which is a long frame anyway, not to the scene's first frame, whose first query would make it.
        try
        {
            GetSystem<Navigation.NavigationSystem>()?.PrepareSurfaces();
        }
        catch (Exception e)
        {
            ReportError(e, null);
        }
    }

    void ReportError(Exception e, Component? where)
    {
        if (options.rethrowErrors) throw new HostedFaultException(where, e);
        errorReported?.Invoke(e, where);
        Services.Log.Error($"{(where == null ? "engine" : where.ToString())}: {e}");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in systems)
        {
            try { s.OnShutdown(); }
            catch (Exception e) { Services.Log.Error($"shutting down {s.GetType().Name}: {e.Message}"); }
        }
        // Objects die with the host, so nothing (a registered singleton, say) outlives it into the next one.
        try { world.Shutdown(); }
        catch (Exception e) { Services.Log.Error($"shutting the scenes down: {e.Message}"); }
        RoutineScheduler.Reset(static (e, _) => throw e);
        Services.EventJournal.CloseAll();
        Touches.current.Clear();
        if (World.current == world) World.current = null;
        if (current == this) current = null;
    }
}
