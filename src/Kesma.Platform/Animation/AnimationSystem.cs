using System.Runtime.ExceptionServices;
using Kesma.Platform.Hosting;
using Kesma.Platform.Services;

namespace Kesma.Platform.Animation;

/// <summary>
/// Advances every enabled animator on an active object once per frame, after the routines and tweens and
/// before the navigation agents, by the frame's game time. Animators join while they are enabled and
/// active, in the order they were enabled, and leave when switched off.
/// </summary>
public sealed class AnimationSystem : HostSystem
{
    readonly List<Animator?> animators = new();
    bool advancing;
    bool anyRemoved;
    ExceptionDispatchInfo? firstFault;

    public override int order => 200;

    /// <summary>Animators that advance each frame.</summary>
    public int animatorCount
    {
        get
        {
            int n = 0;
            foreach (var a in animators)
                if (a != null) n++;
            return n;
        }
    }

    public override void OnAfterRoutines()
    {
        float dt = Time.frameTime;
        advancing = true;
        try
        {
            // Animators enabled by a mark during this loop start next frame.
            int count = animators.Count;
            for (int i = 0; i < count; i++)
            {
                var a = animators[i];
                if (a != null && a.isActiveAndEnabled) a.Advance(dt);
            }
        }
        finally
        {
            advancing = false;
            if (anyRemoved) Compact();
        }
        // A faulty mark operation must not stop the animators after it; the first fault of the frame is
        // reported once they have all run.
        var fault = firstFault;
        firstFault = null;
        fault?.Throw();
    }

    public override void OnShutdown()
    {
        foreach (var a in animators)
            if (a != null) a.systemSlot = -1;
        animators.Clear();
    }

    internal void Add(Animator animator)
    {
        if (animator.systemSlot >= 0) return;
        animator.systemSlot = animators.Count;
        animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        int slot = animator.systemSlot;
        if (slot < 0 || slot >= animators.Count || animators[slot] != animator) return;
        animators[slot] = null;
        animator.systemSlot = -1;
        anyRemoved = true;
        if (!advancing) Compact();
    }

    internal void ReportFault(Exception e)
    {
        if (firstFault == null) firstFault = ExceptionDispatchInfo.Capture(e);
        else Log.Error($"animation: {e.Message}");
    }

    void Compact()
    {
        anyRemoved = false;
        int write = 0;
        for (int read = 0; read < animators.Count; read++)
        {
            var a = animators[read];
            if (a == null) continue;
            a.systemSlot = write;
            animators[write++] = a;
        }
        animators.RemoveRange(write, animators.Count - write);
    }
}
