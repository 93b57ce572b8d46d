using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>
/// A crowd of characters: 100 animators, each on a 12-bone rig, walking through a five-clip 2D blend on the
/// base layer while an upper-body layer at half weight swings a looping sweep whose marks call a listener.
/// One operation is one frame of the whole crowd; steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    const int Characters = 100;
    const double FrameTime = 1.0 / 60.0;

    static readonly string[] bones =
        ["hips", "spine", "chest", "head", "armL", "forearmL", "handL", "armR", "forearmR", "handR", "legL", "legR"];
    static readonly string[] upperBones = ["spine", "chest", "head", "armL", "forearmL", "handL", "armR", "forearmR", "handR"];
    static readonly int xId = Animator.StringToHash("X");
    static readonly int yId = Animator.StringToHash("Y");

    GameHost host = null!;
    AnimationSystem system = null!;
    readonly List<Animator> animators = new();
    float phase;

    /// <summary>Counts the sweep window the upper-body clip opens and closes, as the game's listener would.</summary>
    public sealed class SweepListener : Component
    {
        public int windows;
        void AttackStarted() => windows++;
        void AttackEnded() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        var controller = BuildController();
        host = BenchHost.Open("crowd", s =>
        {
            for (int i = 0; i < Characters; i++) BuildCharacter(s, controller, i);
        });
        system = host.GetSystem<AnimationSystem>()!;
        SceneManager.FindComponents(animators);
        // Bind bones and mark listeners, and let every sweep pass its marks once.
        host.StepFrames(120, FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The animation system's step alone, with the movement parameters set by id as the game does.</summary>
    [Benchmark]
    public void AdvanceCrowd()
    {
        Walk();
        system.OnAfterRoutines();
    }

    /// <summary>A whole host frame around the same crowd (clock, lifecycle, the animation system).</summary>
    [Benchmark]
    public void HostFrame()
    {
        Walk();
        host.Step(FrameTime);
    }

    /// <summary>Every character walks round a circle at its own phase, so two or three walk clips blend at once.</summary>
    void Walk()
    {
        phase += 0.05f;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            a.SetFloat(xId, MathF.Sin(phase + i));
            a.SetFloat(yId, MathF.Cos(phase + i));
        }
    }

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("crowd");
        c.AddFloat("X");
        c.AddFloat("Y");
        c.AddTrigger("Upper_StartSweep");
        c.AddTrigger("Upper_ReturnToIdle");

        var walk = new BlendTree2D("X", "Y")
            .Add(Cycle("idle", 2f, 3f, 0f), 0f, 0f)
            .Add(Cycle("forward", 1f, 30f, 0f), 0f, 1f)
            .Add(Cycle("back", 1f, -25f, 180f), 0f, -1f)
            .Add(Cycle("left", 1f, 20f, -90f), -1f, 0f)
            .Add(Cycle("right", 1f, 20f, 90f), 1f, 0f);
        c.baseLayer.AddState("move", walk);

        var upper = c.AddLayer("upper", 0.5f, upperBones);
        var sweep = Cycle("sweep", 0.6f, 60f, 0f)
            .AddMark(0.2f, "AttackStarted")
            .AddMark(0.4f, "AttackEnded");
        var rest = upper.AddState("rest");
        var sweeping = upper.AddState("sweep", sweep);
        rest.AddTransition(sweeping, trigger: "Upper_StartSweep", duration: 0.1f);
        sweeping.AddTransition(rest, trigger: "Upper_ReturnToIdle", duration: 0.2f);
        upper.defaultState = sweeping;
        return c;
    }

    /// <summary>A looping cycle: every bone swings about x by up to <paramref name="swing"/> degrees, the hips bob.</summary>
    static AnimationClip Cycle(string name, float length, float swing, float heading)
    {
        var clip = new AnimationClip(name, length, looping: true);
        for (int k = 0; k <= 4; k++)
        {
            float t = length * k / 4f;
            float s = MathF.Sin(k * MathF.PI / 2f);
            clip.AddPositionKey("hips", t, new Vector3(0f, 1f + 0.05f * s, 0f));
            for (int b = 0; b < bones.Length; b++)
            {
                float side = (b & 1) == 0 ? 1f : -1f;
                clip.AddRotationKeyEuler(bones[b], t, new Vector3(swing * s * side, b == 0 ? heading * 0.1f : 0f, 0f));
            }
        }
        return clip;
    }

    static void BuildCharacter(SceneBuilder s, AnimatorController controller, int index)
    {
        var root = s.Object("character", new Vector3(index % 10 * 2f, 0f, index / 10 * 2f));
        var hips = s.Object("hips", new Vector3(0f, 1f, 0f), root);
        var spine = s.Object("spine", new Vector3(0f, 0.2f, 0f), hips);
        var chest = s.Object("chest", new Vector3(0f, 0.2f, 0f), spine);
        s.Object("head", new Vector3(0f, 0.3f, 0f), chest);
        foreach (var side in new[] { "L", "R" })
        {
            float x = side == "L" ? -0.25f : 0.25f;
            var arm = s.Object("arm" + side, new Vector3(x, 0.15f, 0f), chest);
            var forearm = s.Object("forearm" + side, new Vector3(0f, -0.25f, 0f), arm);
            s.Object("hand" + side, new Vector3(0f, -0.25f, 0f), forearm);
            s.Object("leg" + side, new Vector3(x * 0.5f, -0.1f, 0f), hips);
        }
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        root.AddComponent<SweepListener>();
    }
}
