using System.Collections;
using BenchmarkDotNet.Attributes;
using Kesma.Content;
using Kesma.Platform.Hosting;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Bench;

/// <summary>
/// One frame of the host loop: the first stage with its managers, and a scene busy with routines, so the
/// frame loop and the routine scheduler show their cost and their allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    DataFolder folder = null!;
    KeyValueStore store = null!;
    GameHost host = null!;

    [Params("stage", "routines")]
    public string scene = "stage";

    [GlobalSetup]
    public void Setup()
    {
        folder = DataFolder.CreateTemporary();
        store = KeyValueStore.Open(folder);
        Stores.dataFolder = folder;
        Stores.keyValues = store;
        var registry = GameScenes.Create();
        registry.AddDevelopment("routines", BuildRoutineScene);
        host = new GameHost(registry, new HostOptions { seed = 1 });
        if (scene == "stage") host.Load(1);
        else host.Load("routines");
        host.StepFrames(120, 1.0 / 60.0);
    }

    [Benchmark]
    public void Frame() => host.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Stores.Reset();
        store.Dispose();
        folder.DeleteIfTemporary();
    }

    static void BuildRoutineScene(SceneBuilder s)
    {
        for (int i = 0; i < 200; i++) s.Object($"ticker-{i}").AddComponent<Ticker>();
    }

    /// <summary>Waits a frame, a time and a condition over and over, reusing its wait objects.</summary>
    sealed class Ticker : Behaviour
    {
        static readonly WaitSeconds shortWait = Wait.Seconds(0.05f);
        int frames;
        WaitCondition? everyOther;

        protected override void OnFirstFrame()
        {
            everyOther = Wait.Until(() => (frames & 1) == 0);
            StartRoutine(Loop());
        }

        protected override void OnUpdate() => frames++;

        IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return shortWait;
                yield return everyOther;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
