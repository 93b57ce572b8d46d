namespace Kesma.Platform.Animation;

/// <summary>
/// A clip as one controller sees it: which of the clip's curves drives each bone slot of the controller, and
/// which of the controller's mark operations each timing mark calls. Worked out once, when the controller is
/// frozen, so playing never looks anything up by name.
/// </summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] curveBySlot, int[] operationByMark)
    {
        this.clip = clip;
        this.curveBySlot = curveBySlot;
        this.operationByMark = operationByMark;
    }

    public readonly AnimationClip clip;

    /// <summary>Index of the clip's curve for each bone slot, or -1 when the clip leaves that bone alone.</summary>
    public readonly int[] curveBySlot;

    public readonly int[] operationByMark;

    public bool hasMarks => operationByMark.Length > 0;
}
