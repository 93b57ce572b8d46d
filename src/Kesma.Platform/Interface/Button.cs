using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Calls its bound operation when a finger goes down and comes up again on it. A disabled button keeps its
/// place but ignores presses.
/// </summary>
public sealed class Button : Component, IPointerDownHandler
{
    [Designer] public bool interactable = true;

    /// <summary>Multiplies the colour of the button's image while a finger holds it down.</summary>
    [Designer] public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Multiplies the colour of the button's image (and its labels) while it is not interactable.</summary>
    [Designer] public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>How the button's own image is tinted now: pressed, disabled or plain.</summary>
    public Color currentTint => !interactable ? disabledColor : isPressed ? pressedColor : Color.white;

    /// <summary>
    /// A key (by the names the keyboard uses: "ESCAPE", "SPACE") that clicks the button as a completed press
    /// does. The key is taken by the button: game code does not see it pressed in that frame.
    /// </summary>
    [Designer] public string? key;

    /// <summary>The operation the scene binds to this button.</summary>
    public Action? onClick;

    internal int pressedFinger = -1;

    public bool isPressed => pressedFinger >= 0;

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        pressedFinger = e.fingerId;
        Audio.Sound.Play(Audio.SoundBank.buttonPress);
    }

    /// <summary>Runs the bound operation now, as a completed press does.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick?.Invoke();
    }
}
