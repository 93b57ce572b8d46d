using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Calls its bound operation when a finger goes down and comes up again on it. A disabled button keeps its
/// place but ignores presses.
/// </summary>
public sealed class Button : Component, IPointerDownHandler
{
    [Designer] public bool interactable = true;

    /// <summary>The operation the scene binds to this button.</summary>
    public Action? onClick;

    internal int pressedFinger = -1;

    public bool isPressed => pressedFinger >= 0;

    public void OnPointerDown(PointerEvent e)
    {
        if (interactable) pressedFinger = e.fingerId;
    }

    /// <summary>Runs the bound operation now, as a completed press does.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick?.Invoke();
    }
}
