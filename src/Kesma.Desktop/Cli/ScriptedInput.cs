using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Hosting;
using Kesma.Platform.Input;

namespace Kesma.Desktop.Cli;

/// <summary>Feeds a play script's events to the host when their time comes, before each frame.</summary>
public sealed class ScriptedInput(PlayScript script)
{
    const int fingerId = 0;
    int next;
    bool tapUpPending;

    public bool finished => next >= script.steps.Count && !tapUpPending;

    /// <summary>Called before each frame; events due by the frame's start time are applied now.</summary>
    public void BeforeFrame(GameHost host)
    {
        if (tapUpPending)
        {
            // A tap is a press and a release one frame later, so the press is seen by a whole frame.
            host.fingers.Up(fingerId);
            tapUpPending = false;
        }
        // Scripted runs step a fixed frame time, so real time is game time, except that it goes on while a
        // pause panel holds the game: a script can pause and then carry on.
        var now = Time.realTimeAsDouble + 1e-9;
        while (next < script.steps.Count && script.steps[next].time <= now)
        {
            var s = script.steps[next++];
            var pixels = new Vector2(s.x * Screen.width, (1f - s.y) * Screen.height);
            switch (s.kind)
            {
                case PlayScript.Kind.Tap:
                    host.fingers.Down(fingerId, pixels);
                    tapUpPending = true;
                    return; // the release must land in a later frame
                case PlayScript.Kind.Down: host.fingers.Down(fingerId, pixels); break;
                case PlayScript.Kind.Move: host.fingers.Move(fingerId, pixels); break;
                case PlayScript.Kind.Up: host.fingers.Up(fingerId); break;
                case PlayScript.Kind.KeyDown: Keyboard.Press(s.key!); break;
                case PlayScript.Kind.KeyUp: Keyboard.Release(s.key!); break;
            }
        }
    }
}
