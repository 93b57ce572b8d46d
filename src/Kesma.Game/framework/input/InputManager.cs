using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Input;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// Follows one finger that went down on the touch surface and turns it into start, continue and end
/// events. Positions are in screen widths, so a gesture gives the same numbers on every screen.
/// </summary>
[ExecutionOrder(-1000)] // touch processing runs before anything that reads it
public sealed class InputManager : MonoSingleton<InputManager>
{
    /// <summary>One touch in one frame; all four vectors in screen widths, z always 0. All zero means no touch.</summary>
    public struct TouchData
    {
        public Vector3 initialPos;
        public Vector3 currentPos;
        public Vector3 absoluteDelta;
        public Vector3 frameDelta;
    }

    public enum TouchState
    {
        Start = 0,
        Continue = 1,
        End = 2,
        None = 3,
    }

    public delegate void TouchDelegate(TouchData data);

    /// <summary>Time constant (seconds) of the trailing position behind the finger; 0 or less: none.</summary>
    [Designer] public float frameDeltaSmoothing;

    public event TouchDelegate? TouchStartEvent;
    public event TouchDelegate? TouchContinueEvent;
    public event TouchDelegate? TouchEndEvent;

    public TouchState touchState = TouchState.None;
    public Vector3 fingerScreenPos;
    public TouchData touchData;
    public int delayFrameMarker;
    public Vector3 initialTouchPos;
    public Vector3 trailingTouchPos;

    /// <summary>The followed finger's id, or null.</summary>
    public int? activeFinger;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Every finger is tracked by the platform already; there is nothing to switch on here.
        activeFinger = null;
        touchState = TouchState.None;
        touchData = default;
        initialTouchPos = Vector3.Zero;
        trailingTouchPos = Vector3.Zero;
    }

    /// <summary>Starts following the first finger the platform lists as down, for callers that do not know which pressed.</summary>
    public void OnPointerDown()
    {
        if (FirstFingerDown(out var finger)) Follow(finger);
    }

    /// <summary>
    /// Called by the touch surface when a press lands on it: starts following the finger that pressed. With
    /// another finger already resting on a button, the first finger of the platform's list is that one, not
    /// the finger that came down on the surface.
    /// </summary>
    public void OnPointerDown(int fingerId)
    {
        if (Touches.TryGet(fingerId, out var finger) && finger.phase != FingerPhase.Ended) Follow(finger);
    }

    void Follow(Finger finger)
    {
        if (activeFinger != null) return; // a second finger never replaces the first

        activeFinger = finger.id;
        touchState = TouchState.Start;
        fingerScreenPos = new Vector3(finger.position, 0f);
        initialTouchPos = ToScreenWidths(finger.position);
        trailingTouchPos = initialTouchPos;
        touchData = GenerateTouchData();
        TouchStartEvent?.Invoke(touchData);
        delayFrameMarker = Time.frameCount;
    }

    public TouchData GenerateTouchData()
    {
        if (activeFinger is not int id) return default;
        var p = Touches.TryGet(id, out var f) ? f.position : new Vector2(fingerScreenPos.X, fingerScreenPos.Y);
        var current = ToScreenWidths(p);
        return new TouchData
        {
            initialPos = initialTouchPos,
            currentPos = current,
            absoluteDelta = current - initialTouchPos,
            frameDelta = current - trailingTouchPos,
        };
    }

    protected override void OnUpdate()
    {
        if (activeFinger is int id && (!Touches.TryGet(id, out var finger) || finger.phase == FingerPhase.Ended))
        {
            touchData = GenerateTouchData();
            SampleFinger();
            activeFinger = null;
            touchState = TouchState.End;
            TouchEndEvent?.Invoke(touchData);
            return;
        }

        if (delayFrameMarker == Time.frameCount) return; // no continue in the frame of the start

        switch (touchState)
        {
            case TouchState.End:
                touchState = TouchState.None;
                touchData = default;
                return;
            case TouchState.None:
                return;
            case TouchState.Start:
                touchState = TouchState.Continue;
                break;
        }

        SampleFinger();
        touchData = GenerateTouchData();
        TouchContinueEvent?.Invoke(touchData);

        trailingTouchPos = frameDeltaSmoothing > 0f
            ? KesmaUtilities.Decay(trailingTouchPos, touchData.currentPos, 1f / frameDeltaSmoothing, Time.frameTime)
            : touchData.currentPos;
    }

    void SampleFinger()
    {
        if (activeFinger is int id && Touches.TryGet(id, out var f)) fingerScreenPos = new Vector3(f.position, 0f);
    }

    static bool FirstFingerDown(out Finger finger)
    {
        for (int i = 0; i < Touches.count; i++)
        {
            var f = Touches.Get(i);
            if (f.phase == FingerPhase.Ended) continue;
            finger = f;
            return true;
        }
        finger = default;
        return false;
    }

    /// <summary>Pixels to screen widths: both axes divided by the width, so distances are the same in x and y.</summary>
    static Vector3 ToScreenWidths(Vector2 pixels) => new(pixels.X / Screen.width, pixels.Y / Screen.width, 0f);
}
