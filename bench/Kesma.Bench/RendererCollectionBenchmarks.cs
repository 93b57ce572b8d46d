using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Content.Development;
using Kesma.Platform.Hosting;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>
/// Finding what to draw in the look-book's moving box field (2,000 renderers that move every frame), as
/// the desktop renderer's collection does it before any drawing: which renderers are on, their model
/// matrices and world bounds. The GPU batching that follows is the same either way and is left out, so
/// the figure is the cost of finding and checking the renderers. <see cref="MoveOnly"/> is the moving
/// itself, to subtract.
/// </summary>
[MemoryDiagnoser]
public class RendererCollectionBenchmarks
{
    GameHost host = null!;
    readonly List<MeshRenderer> found = new();
    readonly List<Transform> boxes = new();
    float phase;
    public float sink;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open("moving boxes", s => LookBookScene.BuildBoxField(s, 2000, isStatic: false));
        host.StepFrames(10, 1.0 / 60.0);
        var field = SceneManager.Find("box field")!.transform;
        for (int i = 0; i < field.childCount; i++) boxes.Add(field.GetChild(i));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void MoveOnly() => Move();

    /// <summary>The whole object tree walked for renderers, as the renderer did each frame.</summary>
    [Benchmark(Baseline = true)]
    public void MoveAndCollectByTreeWalk()
    {
        Move();
        found.Clear();
        SceneManager.FindComponents(found);
        float s = 0;
        long staticSignature = 0;
        foreach (var r in found) s += Check(r, ref staticSignature);
        found.Clear();
        sink = s + staticSignature;
    }

    /// <summary>The world's set of live renderers, as the renderer walks it now.</summary>
    [Benchmark]
    public void MoveAndCollectBySet()
    {
        Move();
        float s = 0;
        long staticSignature = 0;
        foreach (var r in SceneManager.GetSet<MeshRenderer>()) s += Check(r, ref staticSignature);
        sink = s + staticSignature;
    }

    /// <summary>Only finding the renderers, the part the sets replace: the tree walk ...</summary>
    [Benchmark]
    public int FindByTreeWalk()
    {
        found.Clear();
        SceneManager.FindComponents(found);
        int n = found.Count;
        found.Clear();
        return n;
    }

    /// <summary>... and the set.</summary>
    [Benchmark]
    public int FindBySet()
    {
        int n = 0;
        foreach (var r in SceneManager.GetSet<MeshRenderer>()) if (r.mesh != null) n++;
        return n;
    }

    void Move()
    {
        phase += 0.01f;
        var lift = new Vector3(0, 0.001f * MathF.Sin(phase), 0);
        foreach (var b in boxes) b.localPosition += lift;
    }

    static float Check(MeshRenderer r, ref long staticSignature)
    {
        if (!r.enabled || r.mesh == null || r.sharedMaterial == null) return 0;
        ref readonly var v = ref r.values;
        if (r.isStatic)
        {
            staticSignature = staticSignature * 31 + r.valuesVersion + r.mesh.version * 7 + r.GetHashCode();
            return 0;
        }
        var model = r.transform.localToWorldMatrix;
        var wb = r.mesh.bounds.Transformed(model);
        return wb.center.X + v.alpha;
    }
}
