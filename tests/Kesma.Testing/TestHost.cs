using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Testing;

/// <summary>
/// A headless host for tests: builds scenes, steps whole frames at a fixed frame time and injects fingers.
/// Faults inside components fail the test instead of being logged.
/// </summary>
public sealed partial class TestHost : IDisposable
{
    public const double defaultFrameTime = 1.0 / 60.0;

    TestHost(SceneRegistry registry, int seed, DataFolder? folder)
    {
        this.registry = registry;
        // Every test gets a fresh data folder unless it hands one over to see what a relaunch finds.
        dataFolder = folder ?? DataFolder.CreateTemporary();
        ownsFolder = folder == null;
        keyValues = KeyValueStore.Open(dataFolder);
        Stores.dataFolder = dataFolder;
        Stores.keyValues = keyValues;
        host = new GameHost(registry, new HostOptions { seed = seed, rethrowErrors = true });
    }

    bool ownsFolder;
    bool disposed;
    public DataFolder dataFolder { get; }
    public KeyValueStore keyValues { get; }

    public GameHost host { get; }
    public SceneRegistry registry { get; }
    public double frameTime { get; set; } = defaultFrameTime;

    /// <summary>One scene built by <paramref name="build"/>, loaded as if at the end of frame 0.</summary>
    public static TestHost Start(Action<SceneBuilder> build, int seed = 1)
    {
        var registry = new SceneRegistry();
        registry.Add("test", build);
        return Start(registry, 0, seed);
    }

    /// <summary>Opens <paramref name="buildIndex"/>; pass the folder of an earlier host to relaunch on its stores.</summary>
    public static TestHost Start(SceneRegistry registry, int buildIndex, int seed = 1, DataFolder? folder = null)
    {
        var t = new TestHost(registry, seed, folder);
        try
        {
            t.host.Load(buildIndex);
        }
        catch
        {
            t.Dispose();
            throw;
        }
        return t;
    }

    /// <summary>A host with nothing loaded yet, for tests that drive the first load themselves.</summary>
    public static TestHost Empty(SceneRegistry registry, int seed = 1) => new(registry, seed, null);

    public void Step(int frames = 1)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(frames, frameTime);
        allocatedInFrames += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void StepSeconds(double seconds)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(seconds, frameTime);
        allocatedInFrames += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Managed bytes the game thread allocated inside the frames this host stepped, the test's own work
    /// between frames (finding objects, asserting) left out: for tests that an event of play allocates nothing.
    /// </summary>
    public long allocatedInFrames { get; private set; }

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    public SceneObject Find(string name) =>
        SceneManager.Find(name) ?? throw new InvalidOperationException($"No object named '{name}' is loaded.");

    /// <summary>Finger positions as fractions of the screen, x from the left, y from the bottom.</summary>
    public Vector2 Pixels(float fx, float fy) => new(fx * Screen.width, fy * Screen.height);

    public void FingerDown(Vector2 pixels, int id = 0) => host.fingers.Down(id, pixels);
    public void FingerMove(Vector2 pixels, int id = 0) => host.fingers.Move(id, pixels);
    public void FingerUp(int id = 0) => host.fingers.Up(id);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        host.Dispose();
        Stores.Reset();
        keyValues.Dispose();
        if (ownsFolder) dataFolder.DeleteIfTemporary();
    }

    /// <summary>Closes this host but keeps its data folder, for a relaunch; the caller deletes it.</summary>
    public DataFolder DisposeKeepingData()
    {
        ownsFolder = false;
        Dispose();
        return dataFolder;
    }
}
