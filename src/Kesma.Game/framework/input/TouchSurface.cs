using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// The screen element under the buttons and panels where touches begin: presses on anything above it
/// never reach it, so a button press never moves the player. The press names its finger, and that finger is
/// the one followed, whatever other fingers rest elsewhere.
/// </summary>
public sealed class TouchSurface : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e) => InputManager.instance.OnPointerDown(e.fingerId);
}
