using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>Something drawn on a canvas: it has a colour and may take touches.</summary>
public abstract class InterfaceElement : Component
{
    [Designer] public Color color = Color.white;

    /// <summary>Whether presses on this element stop here (and reach its handlers) rather than pass below.</summary>
    [Designer] public bool takesTouches = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>Shown on screen: enabled, active, and not fully faded by its panel groups.</summary>
    public bool isVisible => isActiveAndEnabled && PanelGroup.EffectiveAlpha(sceneObject) * color.a > 0f;

    /// <summary>
    /// Takes the touch at that window pixel if it is live, marked to take touches, allowed by its groups and
    /// not shut out by a modal panel that shows.
    /// </summary>
    public bool TakesTouchAt(System.Numerics.Vector2 pixel) =>
        takesTouches && isActiveAndEnabled && PanelGroup.TouchesAllowed(sceneObject) && rectTransform.screenRect.Contains(pixel)
        && ModalPanel.Admits(sceneObject);
}
