using System.Numerics;
using Kesma.Content;
using Kesma.Game.Framework;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Desktop.Cli;

/// <summary>
/// One run of the game: the data folder and its stores, the log file, the host and the first scene.
/// Disposing it closes everything in the reverse order.
/// </summary>
public sealed class GameSession : IDisposable
{
    readonly DataFolder folder;
    KeyValueStore? store;
    OrderedWriter? writer;

    GameSession(LaunchOptions options, DataFolder folder)
    {
        this.folder = folder;
        this.options = options;
    }

    public LaunchOptions options { get; }
    public GameHost? host { get; private set; }

    /// <summary>The player's window settings, read from the store with the command line's choices over them; null until the store is open.</summary>
    public DisplaySettings? display { get; private set; }
    public string dataFolderPath => folder.path;

    /// <summary>
    /// Claims the data folder and attaches the log; <see cref="OpenStore"/> comes next. Development scenes
    /// get a throwaway folder unless one is named.
    /// </summary>
    /// <param name="startChecked">The caller has run <see cref="CheckStartScene(LaunchOptions)"/> already.</param>
    public static GameSession Open(LaunchOptions options, bool startChecked = false)
    {
        if (!startChecked) CheckStartScene(options);
        DataFolder folder;
        try
        {
            folder = options.scene != null && options.dataDir == null ? DataFolder.CreateTemporary() : DataFolder.Open(options.dataDir);
        }
        catch (DataFolderException e)
        {
            throw new RunFailure(e.Message);
        }
        var logPath = folder.PathOf(logFileName);
        LogRotation.RotateIfLarge(logPath);
        Log.AttachFile(logPath);
        Stores.dataFolder = folder;
        return new GameSession(options, folder);
    }

    /// <summary>Opens the key-value store (waiting up to about two seconds for another program's lock).</summary>
    /// <exception cref="RunFailure">It cannot be opened, with the reason.</exception>
    public void OpenStore()
    {
        try
        {
            store = KeyValueStore.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            var failure = e is KeyValueStoreLockedException ? e.Message : $"cannot open the key-value store in '{folder.path}': {e.Message}";
            RunLogLine.Append($"Kesma Islands could not start: {failure}");
            throw new RunFailure(failure);
        }
        // The frame hands its saves to one thread that syncs them to the disk in the order they were made.
        writer = new OrderedWriter();
        store.WriteThrough(writer);
        Stores.writer = writer;
        Stores.keyValues = store;
        var settings = DisplaySettings.Load(store);
        settings.OverrideForRun(options.fullscreenChoice, options.msaa, options.fpsCap);
        display = settings;
    }

    /// <summary>
    /// The player's window settings read straight from the store's file, with the command line's choices over
    /// them, for making the window while the store is still opening; null when the file alone cannot say for
    /// certain (the store then decides). Bound to no store: <see cref="display"/> is the run's own.
    /// </summary>
    public DisplaySettings? PeekDisplay()
    {
        if (KeyValueFilePeek.TryRead(folder.PathOf(KeyValueStore.fileName)) is not { } values) return null;
        var settings = DisplaySettings.Peek(values);
        settings.OverrideForRun(options.fullscreenChoice, options.msaa, options.fpsCap);
        return settings;
    }

    public const string logFileName = "kesma.log";

    /// <summary>The methods a windowed start had to compile, for the next start; the runtime's own format.</summary>
    public const string jitProfileFileName = "kesma.jitprofile";

    /// <summary>
    /// Records which methods this run compiles at run time and, when an earlier run left the record, compiles
    /// them on spare cores ahead of their first call. The precompiled images hold no generic code over the game's
    /// own types (lists and spans of its structs, say), and the first frames of play would otherwise wait for
    /// each of those. A record from another build is ignored by the runtime; a throwaway folder keeps none.
    /// </summary>
    /// <remarks>
    /// Started before the data folder is claimed, so that the stage's build, which starts then too, finds
    /// the recorded methods compiled; reading the record changes nothing in the folder.
    /// </remarks>
    public static void StartJitProfile(LaunchOptions options)
    {
        // Development scenes run on a throwaway folder unless one is named.
        if (options.scene != null && options.dataDir == null) return;
        string path;
        try
        {
            path = DataFolder.ResolvePath(options.dataDir);
        }
        catch (DataFolderException)
        {
            // The claim reports what is wrong with the folder.
            return;
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(path);
        System.Runtime.ProfileOptimization.StartProfile(jitProfileFileName);
    }

    /// <summary>
    /// Creates the host and opens the first scene (the entry scene, a stage, or a development scene). Nothing
    /// here touches the window library, so a windowed run does it while the window is being opened, and gives
    /// the host its sound afterwards on the main thread (<see cref="AttachAudio"/>): the audio device is the
    /// window library's too. Sound starts on a scene's first frame, so it is attached in time.
    /// </summary>
    /// <param name="storeOpened">
    /// Waits until <see cref="OpenStore"/> is done (and rethrows its failure), for a caller that opens the store
    /// on another thread. None: the store is open already.
    /// </param>
    public GameHost BuildHost(bool withAudio, Action? storeOpened = null) =>
        BuildHost(options, withAudio, () =>
        {
            storeOpened?.Invoke();
            return this;
        }, this);

    /// <summary>
    /// As <see cref="BuildHost(bool, Action?)"/> for a session that may not exist yet: a windowed start builds the
    /// stage while its data folder is still being claimed and its store opened. A game scene is built meanwhile,
    /// since only its components' creation reads the store (and the folder); a development scene may read the
    /// store in its builder, so it waits first. The session takes the host over before the scene comes to life.
    /// </summary>
    /// <param name="ready">Waits until the session is open and its store too, and gives it (or rethrows why not).</param>
    public static GameHost BuildHost(LaunchOptions options, bool withAudio, Func<GameSession> ready) => BuildHost(options, withAudio, ready, null);

    static GameHost BuildHost(LaunchOptions options, bool withAudio, Func<GameSession> ready, GameSession? owner)
    {
        // The start scene was checked before any window or folder existed.
        StartTimes.Mark("build host");
        // Spare cores compile and paint what the stage will ask for, into caches the build reads.
        if (options.scene == null) _ = Kesma.Content.Scenes.StageWorkAhead.Start();
        var session = options.scene != null ? ready() : null;
        var h = new GameHost(GameScenes.Create(), new HostOptions { seed = options.seed });
        if (owner != null) owner.host = h;
        // Free play lets the physics step use worker threads (a busy stage's step in about two thirds of
        // the time); a seeded run stays on one thread so it replays exactly.
        Kesma.Platform.Physics.PhysicsSettings.multiThreaded = options.seed == null;
        void GoLive()
        {
            var s = session ?? ready();
            StartTimes.Mark("scene built, store open");
            s.host = h;
            var store = s.store ?? throw new InvalidOperationException("The key-value store is not open.");
            AppWindow.UseSettings(s.display);
            h.AddSystem(new PendingWritesSystem(store));
            if (withAudio) s.AttachAudio();
            // As the boot would open it: the boot's key written and flushed before the stage comes to life.
            if (options.scene == null && options.stage is int stage)
            {
                store.SetInt(EntrySceneHandler.initialLevelKey, stage);
                store.Flush();
            }
        }
        if (options.scene != null) h.Load(options.scene, GoLive);
        else h.Load(options.stage ?? 0, GoLive);
        // The load has cut the walkable surfaces too (the host does it for every scene it loads), so a windowed
        // run pays for that while the window opens, not in the first frame.
        StartTimes.Mark("scene loaded");
        return h;
    }

    /// <summary>The player's sound settings and, in a window, the audio device.</summary>
    public void AttachAudio() =>
        Audio.DesktopAudio.Attach(host ?? throw new InvalidOperationException("The host is not built."), options.headless,
            store ?? throw new InvalidOperationException("The key-value store is not open."));

    /// <summary>The player's sound settings and a device the window opened already (none: silent play).</summary>
    public void AttachAudio(Audio.RaylibAudioBackend? device) =>
        Audio.DesktopAudio.Attach(host ?? throw new InvalidOperationException("The host is not built."),
            store ?? throw new InvalidOperationException("The key-value store is not open."), device);

    /// <summary>The run's first line in the log. <paramref name="renderer"/> names the GL renderer, or "headless".</summary>
    public void WriteStartLine(string renderer, int width, int height)
    {
        var seed = options.seed is int s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "from the clock";
        // A window's settings are fixed or first applied as it opens, so the line says what this run got.
        var window = options.headless || display is not { } d ? ""
            : $", multisampling {d.multisamplingThisRun}x, {(d.fullscreenThisRun ? "fullscreen" : "windowed")}, frame cap {(d.frameCap > 0 ? d.frameCap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}";
        RunLogLine.Append($"{CommandLineHelp.version} started: data folder '{folder.path}', window {width}x{height}{window}, renderer {renderer}, seed {seed}.");
    }

    string? exitReason;

    /// <summary>Why the run ended; the log's last line says it when the session closes, after the store's own last words.</summary>
    public void RecordExitReason(string why) => exitReason = why;

    /// <summary>Refuses a --scene or --stage that names nothing, before any window or folder is opened.</summary>
    /// <exception cref="UsageException">It names nothing.</exception>
    public static void CheckStartScene(LaunchOptions options)
    {
        var registry = GameScenes.Create();
        if (options.scene != null && !registry.HasDevelopment(options.scene) && registry.IndexOf(options.scene) < 0)
            throw new UsageException($"no scene is named '{options.scene}' (development scenes: {string.Join(", ", registry.developmentNames)})");
        if (options.stage is int stage && (stage == 0 || !registry.HasBuildIndex(stage)))
            throw new UsageException($"--stage must name a stage from 1 to {registry.buildCount - 1}, not {stage}");
    }

    /// <summary>The build index of the scene on screen; -1 for a development scene or before any loads.</summary>
    public int activeBuildIndex
    {
        get
        {
            try { return SceneManager.activeScene.buildIndex; }
            catch (InvalidOperationException) { return -1; }
        }
    }

    public bool isLevelActive => GameManager.instance is { } gm && gm.isLevelActive;

    /// <summary>The player's world position when the stage has a player.</summary>
    public Vector3? playerPosition => SceneManager.Find("player")?.transform.position;

    public void Dispose()
    {
        int frames = host?.stats.frames ?? 0;
        host?.Dispose();
        host = null;
        display?.Unbind();
        Stores.Reset();
        // Queued and pending writes get their last try while the log can still say what was lost.
        writer?.Dispose();
        store?.Dispose();
        if (exitReason != null) RunLogLine.Append($"Kesma Islands stopped after {frames} frames: {exitReason}.");
        Log.DetachFile();
        folder.Dispose();
        folder.DeleteIfTemporary();
    }
}
