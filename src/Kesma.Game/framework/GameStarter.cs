using System.Collections;
using Kesma.Platform.Input;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// Starts the level: by itself two frames after the stage opens, or on the player's first tap on the
/// start surface. At most one start per stage comes from here.
/// </summary>
public sealed class GameStarter : Behaviour, IPointerDownHandler
{
    [Designer] public bool autoStart;

    public bool readyToReceiveScreenTap;

    protected override void OnFirstFrame()
    {
        if (autoStart)
        {
            readyToReceiveScreenTap = false;
            StartRoutine(AutoStartRoutine());
        }
        else
        {
            readyToReceiveScreenTap = true;
        }
    }

    IEnumerator AutoStartRoutine()
    {
        yield return null;
        yield return null;
        GameManager.instance.StartGame();
    }

    public void OnPointerDown(PointerEvent e) => TryStart();

    /// <summary>On the desktop the first key or stick movement counts as the tap that starts the level.</summary>
    protected override void OnUpdate()
    {
        if (readyToReceiveScreenTap && (Keyboard.anyPressedThisFrame || Gamepad.leftStick.LengthSquared() > 0.25f)) TryStart();
    }

    void TryStart()
    {
        if (!readyToReceiveScreenTap) return;
        readyToReceiveScreenTap = false;
        GameManager.instance.StartGame();
    }
}
