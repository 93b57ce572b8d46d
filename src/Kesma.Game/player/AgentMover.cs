using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>
/// Walks the player's character: the joystick's output (or, in drag mode, the finger's offset from where
/// it went down) becomes a camera-relative target velocity, approached with exponential inertia and
/// handed to the navigation agent, which keeps the character on the walkable surface.
/// </summary>
public sealed class AgentMover : MonoSingleton<AgentMover>
{
    [Designer] public float movementSpeed;

    /// <summary>Rate (1/s) at which the velocity approaches its target.</summary>
    [Designer] public float inertiaCoeff;

    [Designer] public bool useJoystick = true;

    /// <summary>Drag mode: maps the relative drag distance (0 to 1) to the input length.</summary>
    [Designer] public Curve inputCurve = Curve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Drag mode: the drag distance in screen widths that gives full input.</summary>
    [Designer] public float dragRange;

    public NavAgent agent = null!;
    public Vector3 targetVelocity;
    public Vector3 currentVelocity;

    protected override void OnCreate()
    {
        base.OnCreate();
        agent = GetComponent<NavAgent>()!;
        // Facing is the target looker's job; the agent only carries the character.
        agent.updateRotation = false;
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
        var v = new Vector2(data.absoluteDelta.X, data.absoluteDelta.Y);
        var length = v.Length();
        if (length > 0.001f)
        {
            // A range at or below zero has no full-input distance: no input rather than NaN.
            if (dragRange <= 0f)
            {
                v = Vector2.Zero;
            }
            else
            {
                var c = length > dragRange ? v / length * dragRange : v;
                var n = c / dragRange;
                var m = n.Length();
                v = n / m * inputCurve.Evaluate(MathF.Min(m, 1f));
            }
        }
        targetVelocity = CameraManager.instance.ConvertToCameraRelativeInput(v) * movementSpeed;
    }

    public void OnTouchEnd(InputManager.TouchData data) => targetVelocity = Vector3.Zero;

    public bool IsMoving() => agent.velocity.Length() > 0f;

    protected override void OnAfterUpdate()
    {
        if (!GameManager.instance.isLevelActive) return;
        if (useJoystick)
            targetVelocity = CameraManager.instance.ConvertToCameraRelativeInput(JoystickManager.instance.screenDelta) * movementSpeed;
        currentVelocity = KesmaUtilities.Decay(currentVelocity, targetVelocity, inertiaCoeff, Time.frameTime);
        agent.velocity = currentVelocity;
    }
}
