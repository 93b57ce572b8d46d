using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// Moves a ship through its navigation agent, the way the character walks: joystick or drag input becomes a
/// camera-relative target velocity approached with inertia. On the player's ship it stays disabled and is the
/// mark by which enemy cannonballs know the player's ship.
/// </summary>
public sealed class ShipAgentMover : MonoSingleton<ShipAgentMover>
{
    [Designer] public float movementSpeed;

    /// <summary>Rate (1/s) at which the velocity approaches its target.</summary>
    [Designer] public float inertiaCoeff;

    [Designer] public bool useJoystick = true;

    /// <summary>Drag mode: maps the relative drag distance (0 to 1) to the input length.</summary>
    [Designer] public Curve inputCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Drag mode: the drag distance in screen widths that gives full input.</summary>
    [Designer] public float dragRange;

    /// <summary>Declared for the designers; the agent turns the ship towards its motion.</summary>
    [Designer] public float rotationSpeed;

    public Quaternion currentRot = Quaternion.Identity;
    public Quaternion targetRot = Quaternion.Identity;

    public NavAgent agent = null!;
    public Vector3 targetVelocity;
    public Vector3 currentVelocity;

    protected override void OnCreate()
    {
        base.OnCreate();
        agent = GetComponent<NavAgent>()!;
        if (agent != null) agent.updateRotation = true;
    }

    protected override void OnFirstFrame()
    {
        if (useJoystick) return;
        var input = InputManager.instance;
        input.TouchContinueEvent += OnTouchContinue;
        input.TouchEndEvent += OnTouchEnd;
    }

    public void OnTouchContinue(InputManager.TouchData data)
    {
        var input = DragInput(new Vector2(data.absoluteDelta.X, data.absoluteDelta.Y), dragRange, inputCurve);
        targetVelocity = CameraManager.instance.ConvertToCameraRelativeInput(input) * movementSpeed;
    }

    public void OnTouchEnd(InputManager.TouchData data) => targetVelocity = Vector3.Zero;

    /// <summary>
    /// A drag as input: clamped to the range, scaled to at most 1 and shaped by the curve; a tiny drag passes
    /// through as it is. A range at or below zero has no full-input distance, so it gives no input, not NaN.
    /// </summary>
    public static Vector2 DragInput(Vector2 d, float dragRange, Curve inputCurve)
    {
        var length = d.Length();
        if (!(length > 0.001f)) return float.IsFinite(length) ? d : Vector2.Zero;
        if (!(dragRange > 0f) || !float.IsFinite(dragRange)) return Vector2.Zero;
        if (d.LengthSquared() > dragRange * dragRange) d = d / length * dragRange;
        var n = d / dragRange;
        var m = n.Length();
        var s = inputCurve.Evaluate(MathF.Min(m, 1f));
        return n / m * s;
    }

    protected override void OnAfterUpdate()
    {
        if (!GameManager.instance.isLevelActive) return;
        if (useJoystick)
            targetVelocity = CameraManager.instance.ConvertToCameraRelativeInput(JoystickManager.instance.screenDelta) * movementSpeed;
        currentVelocity = KesmaUtilities.Decay(currentVelocity, targetVelocity, inertiaCoeff, Time.frameTime);
        agent.velocity = currentVelocity;
    }
}
