using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>
/// Measures how fast and which way the character moves relative to its own facing and feeds the base
/// layer's blend: "X" sideways, "Y" forward, 1 at <see cref="maxSpeed"/>.
/// </summary>
public sealed class BlendedMovementAnimator : Behaviour
{
    public static readonly int xPosKey = Animator.StringToHash("X");
    public static readonly int yPosKey = Animator.StringToHash("Y");

    const float minimumMaxSpeed = 0.1f;

    /// <summary>Speed that maps to a parameter value of 1; at least 0.1.</summary>
    [Designer] public float maxSpeed = 1f;
    [Designer] public bool useLocalPosition;
    [Designer] public bool discardVerticalMovement;

    public Vector3 currentMotion;
    public Vector3 lastPos;
    public Animator animator = null!;
    public SceneObject? previousParent;

    protected override void OnCreate()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true)!;
        currentMotion = Vector3.Zero;
        lastPos = Position();
        previousParent = transform.parent?.sceneObject;
    }

    Vector3 Position() => useLocalPosition ? transform.localPosition : transform.position;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    protected override void OnAfterUpdate()
    {
        var p = Position();
        var parent = transform.parent?.sceneObject;
        if (useLocalPosition && parent != previousParent)
        {
            // Carry the last position into the new parent's space so climbing aboard causes no jump.
            var world = previousParent is { IsDestroyed: false } old ? old.transform.TransformPoint(lastPos) : lastPos;
            lastPos = parent != null ? parent.transform.InverseTransformPoint(world) : world;
            previousParent = parent;
        }

        var axes = useLocalPosition ? transform.localRotation : transform.rotation;
        var delta = Vector3.Transform(p - lastPos, Quaternion.Inverse(axes));
        var dt = MathF.Max(Time.frameTime, 0.001f);
        var k = Math.Clamp(10f * dt, 0f, 1f);
        // A designer value below the floor would blow the parameters up; the floor is the promise.
        var speed = MathF.Max(maxSpeed, minimumMaxSpeed);
        var target = delta / dt / speed;
        if (discardVerticalMovement) target.Y = 0f;
        currentMotion += (target - currentMotion) * k;

        animator.SetFloat(xPosKey, currentMotion.X);
        animator.SetFloat(yPosKey, currentMotion.Z);
        lastPos = p;
    }
}
