using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Hosting;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Bench;

/// <summary>
/// The gathering load: 350 resource pieces a second, each spawned from its template, flown to a counter
/// by a tween over one second and destroyed on arrival, so about 350 fly at any time. One operation is one
/// second of frames (60); the figures are per frame. With pooling the allocation column must read zero once
/// the pool has grown to the pieces in flight; without it every spawn builds its tree anew. The tweens
/// recycle their own nodes, so a piece flown by a tween costs no more memory than one moved by hand.
/// <para>
/// The cost per spawn is the frame's time over the 350 / 60 pieces spawned in it: the whole life of one
/// piece (spawned, 60 frames in flight, returned), as the frame carries the others in flight. Measured
/// (ShortRun, this machine), per frame:
/// </para>
/// <code>
/// pooled tweened   mean      allocated   per spawn
/// False  False     22.6 us   12,787 B    3.9 us
/// False  True      42.8 us   12,787 B    7.3 us
/// True   False     17.8 us        0 B    3.0 us
/// True   True      22.1 us        0 B    3.8 us   (each tween a new object: ~980 B)
/// </code>
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    public const int PiecesPerSecond = 350;
    GameHost host = null!;

    [Params(true, false)]
    public bool pooled;

    /// <summary>Flown by a tween each (the game's way), or moved by the spawner itself, to tell the pool's share from the tweens'.</summary>
    [Params(true, false)]
    public bool tweened;

    [GlobalSetup]
    public void Setup()
    {
        var template = SceneObject.CreateTemplate("piece");
        var look = template.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.wood, "piece"), ToonShader.Create(Color.white));
        look.transform.localScale = new Vector3(0.3f);
        var shadow = new SceneObject("shade", template);
        shadow.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.stone, "shade"), ToonShader.Create(Color.white));
        if (pooled) template.UsePool();
        host = BenchHost.Open("gathering", s =>
        {
            var spawner = s.Object("spawner").AddComponent<Spawner>();
            spawner.template = template;
            spawner.tweened = tweened;
        });
        // Two seconds: the pool grows to the pieces in flight, and every path has run once.
        host.StepFrames(120, 1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = 60)]
    public void OneSecondOfFrames() => host.StepFrames(60, 1.0 / 60.0);

    /// <summary>Spawns at a steady rate, flies each piece with a tween and destroys it when it lands.</summary>
    sealed class Spawner : Component
    {
        public SceneObject template = null!;
        public bool tweened;
        readonly Queue<(SceneObject piece, double lands)> flying = new(512);
        double owed;
        int spawned;

        protected override void OnUpdate()
        {
            var now = Time.gameTimeAsDouble;
            while (flying.Count > 0 && flying.Peek().lands <= now) SceneObject.Destroy(flying.Dequeue().piece);
            if (!tweened)
                foreach (var (piece, _) in flying) piece.transform.localPosition += new Vector3(0, 6f * Time.frameTime, 0);
            owed += PiecesPerSecond * Time.frameTime;
            for (; owed >= 1; owed--)
            {
                spawned++;
                var from = new Vector3(spawned % 20 - 10, 0.5f, spawned / 20 % 20 - 10);
                var piece = SceneObject.Instantiate(template, from, Quaternion.Identity);
                if (tweened) piece.transform.TweenPosition(new Vector3(0, 6, 0), 1f).SetEase(Ease.OutCubic);
                flying.Enqueue((piece, now + 1.0));
            }
        }
    }
}
