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
    readonly KeyValueStore store;

    GameSession(LaunchOptions options, DataFolder folder, KeyValueStore store)
    {
        this.folder = folder;
        this.store = store;
        this.options = options;
    }

    public LaunchOptions options { get; }
    public GameHost? host { get; private set; }
    public string dataFolderPath => folder.path;

    /// <summary>Opens the data folder and the stores. Development scenes get a throwaway folder unless one is named.</summary>
    public static GameSession Open(LaunchOptions options)
    {
        CheckStartScene(options, GameScenes.Create());
        DataFolder folder;
        try
        {
            folder = options.scene != null && options.dataDir == null ? DataFolder.CreateTemporary() : DataFolder.Open(options.dataDir);
        }
        catch (DataFolderException e)
        {
            throw new RunFailure(e.Message);
        }
        Log.AttachFile(folder.PathOf("kesma.log"));
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Log.DetachFile();
            throw new RunFailure($"cannot open the key-value store in '{folder.path}': {e.Message}");
        }
        Stores.dataFolder = folder;
        Stores.keyValues = store;
        return new GameSession(options, folder, store);
    }

    /// <summary>Creates the host and opens the first scene (the entry scene, a stage, or a development scene).</summary>
    public GameHost StartHost()
    {
        // The start scene was checked when the session opened, before any window or folder existed.
        var registry = GameScenes.Create();
        var h = new GameHost(registry, new HostOptions { seed = options.seed });
        host = h;
        Audio.DesktopAudio.Attach(h, options.headless, store);
        // Free play lets the physics step use worker threads (a busy stage's step in about two thirds of
        // the time); a seeded run stays on one thread so it replays exactly.
        Kesma.Platform.Physics.PhysicsSettings.multiThreaded = options.seed == null;
        if (options.scene != null)
        {
            h.Load(options.scene);
        }
        else if (options.stage is int stage)
        {
            // As the boot would open it: the boot's key written and flushed, then the stage.
            store.SetInt(EntrySceneHandler.initialLevelKey, stage);
            store.Flush();
            h.Load(stage);
        }
        else
        {
            h.Load(0);
        }
        return h;
    }

    /// <summary>Refuses a --scene or --stage that names nothing, before any window or folder is opened.</summary>
    static void CheckStartScene(LaunchOptions options, SceneRegistry registry)
    {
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
        host?.Dispose();
        host = null;
        Stores.Reset();
        store.Dispose();
        Log.DetachFile();
        folder.DeleteIfTemporary();
    }
}
