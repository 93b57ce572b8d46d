namespace Kesma.Platform.Routines;

/// <summary>
/// What a routine may yield. Waits hold only their settings, never the progress of one routine, so a
/// routine may keep one in a field and yield it again and again without allocating.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in the next frame (yielding null means the same).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume at the end of this frame, after drawing and before destruction.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);
    public static WaitCondition Until(Func<bool> condition) => new(condition, resumeWhen: true);
    public static WaitCondition While(Func<bool> condition) => new(condition, resumeWhen: false);
}

internal sealed class NextFrameWait : Wait
{
}

internal sealed class EndOfFrameWait : Wait
{
}

/// <summary>Resumes in the first frame whose game (or real) time since the wait began is at least the duration.</summary>
public sealed class WaitSeconds : Wait
{
    internal WaitSeconds(float seconds, bool realTime)
    {
        this.seconds = float.IsFinite(seconds) ? seconds : float.MaxValue;
        this.realTime = realTime;
    }

    public float seconds { get; }
    public bool realTime { get; }
}

/// <summary>Tests its condition once per frame, from the frame after the wait began.</summary>
public sealed class WaitCondition : Wait
{
    internal WaitCondition(Func<bool> condition, bool resumeWhen)
    {
        this.condition = condition;
        this.resumeWhen = resumeWhen;
    }

    internal Func<bool> condition { get; }
    internal bool resumeWhen { get; }
}
