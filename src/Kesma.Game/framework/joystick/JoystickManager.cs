using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// The floating joystick: the cradle jumps under the finger when a drag begins, the knob follows it up to
/// <see cref="stickRange"/>, an arrow points along the drag, and <see cref="screenDelta"/> publishes the
/// result (length 0 to 1, screen directions). On release everything glides home or fades out in place.
/// </summary>
public sealed class JoystickManager : MonoSingleton<JoystickManager>
{
    [Designer] public bool fadeOutAtRelease;

    /// <summary>Largest distance of the knob from the centre, in screen widths.</summary>
    [Designer] public float stickRange;

    /// <summary>Rate (1/s) of the glide back home.</summary>
    [Designer] public float stickResetSmoothing;

    /// <summary>Rest place of the cradle: x a fraction of the screen width, y of the height.</summary>
    [Designer] public Vector2 screenRestPosition;

    /// <summary>Maps the knob's relative distance (0 to 1) to the output length.</summary>
    [Designer] public Curve inputCurve = Curve.Linear(0f, 0f, 1f, 1f);

    [Designer] public RectTransform cradle = null!;
    [Designer] public RectTransform stick = null!;
    [Designer] public RectTransform directionIndicator = null!;

    public Vector2 screenDelta;
    public bool isActive;
    public bool firstTouch = true;
    public Vector2 absoluteStickRestPosition;
    public Vector2 initialFingerPos;
    public CanvasVisibilityController visibility = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        visibility = GetComponent<CanvasVisibilityController>()!;
        isActive = false;
        firstTouch = true;
        screenDelta = Vector2.Zero;
        PlaceRest();
        cradle.position = absoluteStickRestPosition;
        directionIndicator.sceneObject.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        var game = GameManager.instance;
        game.LevelStartedEvent += OnLevelStarted;
        game.LevelEndedEvent += OnLevelEnded;
        var input = InputManager.instance;
        input.TouchContinueEvent += OnTouchContinue;
        input.TouchEndEvent += OnTouchEnd;
    }

    void OnLevelStarted() => isActive = true;

    void OnLevelEnded()
    {
        if (!isActive) return;
        OnTouchEnd(default);
        isActive = false;
    }

    public void OnTouchContinue(InputManager.TouchData data)
    {
        if (!isActive) return;
        var input = InputManager.instance;
        var current = new Vector2(input.touchData.currentPos.X, input.touchData.currentPos.Y);

        if (firstTouch)
        {
            firstTouch = false;
            stick.anchoredPosition = Vector2.Zero;
            cradle.position = new Vector2(input.fingerScreenPos.X, input.fingerScreenPos.Y);
            initialFingerPos = current;
            directionIndicator.sceneObject.SetActive(true);
            if (fadeOutAtRelease) visibility.targetAlpha = 1f;
            return;
        }

        var a = current - initialFingerPos;
        if (a == Vector2.Zero)
        {
            screenDelta = Vector2.Zero;
            return;
        }

        var length = a.Length();
        var d = length <= stickRange ? a : a / length * stickRange;
        // A range at or below zero has no circle to be a fraction of: no output rather than NaN.
        screenDelta = stickRange > 0f ? ApplyInputCurve(d / stickRange) : Vector2.Zero;
        stick.position = (initialFingerPos + d) * Screen.width;

        var angle = 0f;
        if (length >= 1e-15f)
        {
            angle = MathF.Acos(Math.Clamp(a.Y / length, -1f, 1f)) * (180f / MathF.PI);
            if (a.X > 0f) angle = -angle;
        }
        directionIndicator.transform.localEulerAngles = new Vector3(0f, 0f, angle);
    }

    public void OnTouchEnd(InputManager.TouchData data)
    {
        if (!isActive) return;
        firstTouch = true;
        screenDelta = Vector2.Zero;
        directionIndicator.transform.localRotation = Quaternion.Identity;
        directionIndicator.sceneObject.SetActive(false);
        if (fadeOutAtRelease) visibility.targetAlpha = 0f;
    }

    /// <summary>The input's direction with the curve's length for its magnitude; zero for tiny inputs.</summary>
    public Vector2 ApplyInputCurve(Vector2 input)
    {
        var m = input.Length();
        return m > 0.001f ? input / m * inputCurve.Evaluate(m) : Vector2.Zero;
    }

    public void SetActive(bool state)
    {
        if (state == isActive) return;
        if (!state) OnTouchEnd(default);
        isActive = state;
    }

    /// <summary>The rest place in pixels, from its fractions of the screen as it is now.</summary>
    void PlaceRest()
    {
        restForWidth = Screen.width;
        restForHeight = Screen.height;
        absoluteStickRestPosition = new Vector2(screenRestPosition.X * Screen.width, screenRestPosition.Y * Screen.height);
    }

    int restForWidth, restForHeight;

    protected override void OnAfterUpdate()
    {
        var idle = InputManager.instance.touchState == InputManager.TouchState.None || !isActive;
        if (Screen.width != restForWidth || Screen.height != restForHeight)
        {
            // A resized window, fullscreen or a turned screen: the rest place keeps its fractions, and a resting
            // joystick goes there at once rather than gliding in from a pixel place that may now be off-screen.
            PlaceRest();
            if (idle && !fadeOutAtRelease) cradle.position = absoluteStickRestPosition;
        }

        if (!idle) return;
        var dt = Time.frameTime;
        var knob = KesmaUtilities.Decay(new Vector3(stick.anchoredPosition, 0f), Vector3.Zero, stickResetSmoothing, dt);
        stick.anchoredPosition = new Vector2(knob.X, knob.Y);
        if (fadeOutAtRelease) return;
        var home = KesmaUtilities.Decay(new Vector3(cradle.position, 0f), new Vector3(absoluteStickRestPosition, 0f), stickResetSmoothing, dt);
        cradle.position = new Vector2(home.X, home.Y);
    }
}
