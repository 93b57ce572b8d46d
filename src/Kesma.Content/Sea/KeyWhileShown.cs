using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Lets a fading button's key press it only while the button is shown and takes touches, so a key never
/// boards the ship from across the island: a hidden button's key does nothing.
/// </summary>
public sealed class KeyWhileShown : Behaviour
{
    [Designer] public Button button = null!;
    [Designer] public PanelGroup panel = null!;

    protected override void OnFirstFrame() => button.interactable = panel.blocksTouches;

    protected override void OnAfterUpdate() => button.interactable = panel.blocksTouches;
}
