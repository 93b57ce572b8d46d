using System.Collections;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Combat;

/// <summary>
/// A tree or rock: broken stage by stage by hits at least as strong as its hardness, each breaking hit
/// throwing out one piece; once cut down it waits out its cool-down and, with the player gone far enough,
/// grows back. A hit too weak only shakes it and shows how hard it is.
/// </summary>
public abstract class BaseGatherable : Behaviour, IHitable
{
    /// <summary>More uncollected pieces than this and a breaking hit drops nothing.</summary>
    public const int maxUncollectedPieces = 350;

    /// <summary>How long the hardness sign stays after a too-weak hit.</summary>
    public const float hardnessSignSeconds = 3f;

    /// <summary>Pieces leave from this high above the gatherable's foot.</summary>
    public const float ejectHeight = 1f;

    static readonly WaitSeconds hardnessSignWait = Wait.Seconds(hardnessSignSeconds);

    /// <summary>After every hit that is not ignored, too-weak ones included.</summary>
    public event Action<BaseGatherable>? HitTakenEvent;

    /// <summary>Regrowth waits until the player is at least this far away, measured flat.</summary>
    [Designer] public float playerResetDistance;

    /// <summary>From depletion to the first regrowth attempt, and between attempts.</summary>
    [Designer] public float coolDownDuration;

    /// <summary>Nothing reads it: the piece template says what is dropped.</summary>
    [Designer] public int resourceType;

    [Designer] public int gatherableLevel;

    /// <summary>The least damage of a hit that breaks a stage; never worn down.</summary>
    [Designer] public int gatherableHardness;

    [Designer] public HandPropType propType;

    [Designer] public CollectableController collectableTemplate = null!;

    /// <summary>Active while the gatherable stands, so a cut-down one no longer blocks the way; may be empty.</summary>
    [Designer] public SceneObject? navmeshObstacle;

    public bool shouldReset;
    public float resetTimestamp;

    [Designer] public CanvasVisibilityController hardnessCanvas = null!;

    public virtual bool TakeDamage(float damage)
    {
        if (!IsValidTarget()) return true;
        // Every blow that lands is felt, the ones too weak to break anything too.
        Haptics.Impact(HapticImpact.Medium);
        if (damage < gatherableHardness)
        {
            HitTakenEvent?.Invoke(this);
            hardnessCanvas.targetAlpha = 1f;
            // Each weak hit closes the sign on its own clock; a later one does not put an earlier close off.
            ScheduleSignClose();
            return false;
        }
        DoTakeHit();
        if (EventManager.instance.totalCollectable < maxUncollectedPieces)
            CollectableController.EjectCounted(collectableTemplate, transform.position + new System.Numerics.Vector3(0f, ejectHeight, 0f));
        var standing = IsValidTarget();
        navmeshObstacle?.SetActive(standing);
        if (!standing)
        {
            shouldReset = true;
            resetTimestamp = Time.gameTime + coolDownDuration;
        }
        HitTakenEvent?.Invoke(this);
        return !standing;
    }

    public virtual Transform GetTransform() => transform;

    public virtual HandPropType GetHandPropType() => propType;

    /// <summary>Steps to the next, more cut-down stage.</summary>
    public abstract void DoTakeHit();

    /// <summary>Back to the first stage, growing up unless told to skip it.</summary>
    public abstract void ResetGatherable(bool skipAnimation);

    public abstract bool IsValidTarget();

    public void CloseHardnessCanvas() => hardnessCanvas.targetAlpha = 0f;

    /// <summary>
    /// Queues a close of the sign for this hit on the gatherable's one routine, so a weak hit makes none;
    /// more weak hits within the sign's time than the queue holds fall back to a routine each.
    /// </summary>
    void ScheduleSignClose()
    {
        signHandle ??= ReserveRoutine();
        if (!signHandle.isRunning) signCloses.Clear(); // a stopped routine's closes were called off with it
        if (!signCloses.TryAdd(Time.gameTimeAsDouble, Time.frameCount))
        {
            StartRoutine(CloseHardnessCanvasLater());
            return;
        }
        if (!signHandle.isRunning) signHandle = StartRoutine(signCloses.Begin(this), signHandle);
    }

    protected override void OnCreate() => signHandle = ReserveRoutine();

    readonly SignCloses signCloses = new();
    Routine? signHandle;

    /// <summary>
    /// The sign's pending closes, oldest first, each due as a wait of <see cref="hardnessSignSeconds"/>
    /// begun at its hit would end: in a later frame, once that much game time has passed.
    /// </summary>
    sealed class SignCloses : IEnumerator
    {
        const int capacity = 8;
        readonly double[] hitTimes = new double[capacity];
        readonly int[] hitFrames = new int[capacity];
        int first, count;
        BaseGatherable? owner;

        public object? Current => null;

        public void Clear() => first = count = 0;

        public bool TryAdd(double time, int frame)
        {
            if (count == capacity) return false;
            int at = (first + count) % capacity;
            hitTimes[at] = time;
            hitFrames[at] = frame;
            count++;
            return true;
        }

        public SignCloses Begin(BaseGatherable gatherable)
        {
            owner = gatherable;
            return this;
        }

        public bool MoveNext()
        {
            while (count > 0 && Time.frameCount > hitFrames[first] && Time.gameTimeAsDouble - hitTimes[first] + 1e-6 >= hardnessSignSeconds)
            {
                first = (first + 1) % capacity;
                count--;
                owner!.CloseHardnessCanvas();
            }
            return count > 0;
        }

        public void Reset() => Clear();
    }

    IEnumerator CloseHardnessCanvasLater()
    {
        yield return hardnessSignWait;
        CloseHardnessCanvas();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    protected override void OnUpdate()
    {
        if (hardnessCanvas != null) hardnessCanvas.transform.forward = CameraManager.instance.mainCam.transform.forward;
        if (IsValidTarget() || !shouldReset) return;
        if (resetTimestamp > Time.gameTime) return;
        var away = PlayerPosition.instance.GetDirection(transform.position, project: true, useRaw: false).Length();
        if (away >= playerResetDistance)
        {
            shouldReset = false;
            ResetGatherable(false);
        }
        else
        {
            // Someone is still standing by: look again after another cool-down.
            resetTimestamp = Time.gameTime + coolDownDuration;
        }
    }
}
