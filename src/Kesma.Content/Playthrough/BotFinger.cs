using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Hosting;

namespace Kesma.Content.Playthrough;

/// <summary>
/// The bot's one finger, pressed through the host's fingers exactly as a play script presses it: held on the
/// open ground below the character and pushed the way it wants to walk, lifted to stand still, or put down and
/// lifted for a tap. What it asks for is applied before the next frame.
/// </summary>
public sealed class BotFinger
{
    public const int fingerId = 0;

    /// <summary>Where the finger holds the joystick, as fractions of the window (x from the left, y from the bottom).</summary>
    public static readonly Vector2 holdPoint = new(0.5f, 0.3f);

    /// <summary>How far the finger is pushed from where it went down, in screen widths: well past the stick's range.</summary>
    public const float push = 0.2f;

    /// <summary>Frames a finger rests where it went down before it pushes.</summary>
    const int settleFrames = 3;

    enum State { Up, Held, Tapped }

    int heldFrames;

    State state;
    Vector2 wanted;
    bool wantsHold;
    Vector2? tapAt;

    public bool held => state == State.Held;

    /// <summary>Hold the joystick pushed along <paramref name="screenDirection"/> (window pixels, y up); a zero direction rests it.</summary>
    public void Steer(Vector2 screenDirection)
    {
        wantsHold = true;
        wanted = screenDirection.LengthSquared() > 1e-8f ? Vector2.Normalize(screenDirection) : Vector2.Zero;
    }

    public void Lift() => wantsHold = false;

    /// <summary>A press and a release one frame later at <paramref name="pixels"/>; a held finger is lifted first.</summary>
    public void Tap(Vector2 pixels)
    {
        wantsHold = false;
        tapAt = pixels;
    }

    /// <summary>Applies what was asked for since the last frame.</summary>
    public void BeforeFrame(GameHost host)
    {
        var fingers = host.fingers;
        if (state == State.Tapped)
        {
            fingers.Up(fingerId);
            state = State.Up;
            return;
        }
        if (tapAt is Vector2 tap)
        {
            if (state == State.Held) { fingers.Up(fingerId); state = State.Up; return; }
            fingers.Down(fingerId, tap);
            tapAt = null;
            state = State.Tapped;
            return;
        }
        var centre = new Vector2(holdPoint.X * Screen.width, holdPoint.Y * Screen.height);
        if (wantsHold)
        {
            var at = centre + wanted * (push * Screen.width);
            if (state == State.Up)
            {
                // Down and still for a few frames first, so the joystick settles under the finger and what follows is a drag.
                fingers.Down(fingerId, centre);
                state = State.Held;
                heldFrames = 0;
            }
            else if (++heldFrames > settleFrames) fingers.Move(fingerId, at);
        }
        else if (state == State.Held)
        {
            fingers.Up(fingerId);
            state = State.Up;
        }
    }
}
