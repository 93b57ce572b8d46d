using System.Runtime.ExceptionServices;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Platform.Animation;

/// <summary>
/// Advances every enabled animator on an active object once per frame, after the routines and tweens and
/// before the navigation agents, by the frame's game time. Animators join while they are enabled and
/// active, in the order they were enabled, and leave when switched off.
/// </summary>
public sealed class AnimationSystem : HostSystem
{
    readonly ComponentSet<Animator> animators = new();
    ExceptionDispatchInfo? firstFault;

    public override int order => 200;

    /// <summary>Animators that advance each frame.</summary>
    public int animatorCount => animators.count;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void OnAfterRoutines()
    {
        float dt = Time.frameTime;
        // Animators enabled by a mark during this walk start next frame; those switched off leave at once.
        foreach (var a in animators)
            if (a.isActiveAndEnabled) a.Advance(dt);
        // A faulty mark operation must not stop the animators after it; the first fault of the frame is
        // reported once they have all run.
        var fault = firstFault;
        firstFault = null;
        fault?.Throw();
    }

    public override void OnShutdown() => animators.Clear();

    internal void Add(Animator animator) => animators.Add(animator);

    internal void Remove(Animator animator) => animators.Remove(animator);

    internal void ReportFault(Exception e)
    {
        if (firstFault == null) firstFault = ExceptionDispatchInfo.Capture(e);
        else Log.Error($"animation: {e.Message}");
    }
}
