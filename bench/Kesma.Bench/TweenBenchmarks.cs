using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Bench;

/// <summary>
/// One frame of the tween system with a thousand live tweens that loop for ever, so none ends during the
/// run: plain moves alone, and a mix of every kind the game uses (moves, turns, scales, shakes, jumps,
/// free numbers and sequences). The allocation column must read zero.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int TweenCount = 1000;

    GameHost host = null!;
    TweenSystem system = null!;
    float sink;

    [Params("moves", "mixed")]
    public string kinds = "moves";

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open("tweens", static _ => { });
        system = host.GetSystem<TweenSystem>()!;
        for (int i = 0; i < TweenCount; i++) Make(i);
        // Past the frame they were made in, and past any first-start work, before measuring.
        host.StepFrames(10, 1.0 / 60.0);
        if (system.activeCount != TweenCount) throw new InvalidOperationException($"{system.activeCount} tweens live, not {TweenCount}.");
    }

    /// <summary>Only the tween system's advance, as the host runs it after the frame's routines.</summary>
    [Benchmark]
    public void AdvanceOneFrame() => system.OnAfterRoutines();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    void Make(int i)
    {
        var t = new SceneObject($"tweened-{i}").transform;
        t.position = new Vector3(i % 40, 0, i / 40);
        var kind = kinds == "moves" ? 0 : i % 8;
        switch (kind)
        {
            case 0: t.TweenPosition(t.position + Vector3.UnitY, 1f).SetLoops(-1, LoopType.Yoyo); break;
            case 1: t.TweenLocalRotation(new Vector3(0, 180, 0), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental); break;
            case 2: t.TweenScale(1.5f, 0.5f).SetEase(Ease.OutBack, 2f).SetLoops(-1, LoopType.Yoyo); break;
            case 3: t.TweenShakePosition(1f, 0.3f, 20).SetLoops(-1); break;
            case 4: t.TweenJump(t.position + Vector3.UnitX, 2f, 1f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo); break;
            case 5: Tweens.Float(0f, 1f, 0.4f, v => sink = v).SetLoops(-1); break;
            case 6: t.TweenLocalPositionY(0.5f, 0.7f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo); break;
            default:
                var s = Tweens.Sequence()
                    .Append(t.TweenLocalPositionY(1f, 0.3f).SetEase(Ease.InOutCubic))
                    .Append(t.TweenLocalPositionY(0f, 0.3f).SetEase(Ease.InOutCubic))
                    .AppendCallback(() => sink++);
                s.SetLoops(-1);
                break;
        }
    }
}
