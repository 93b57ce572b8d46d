using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Economy;

/// <summary>The pieces the HUD's chips, cards and boards are made of: pictures only, so presses fall through to the touch surface.</summary>
static class HudPieces
{
    /// <summary>A rounded fill behind the object's other pieces.</summary>
    public static Image Backdrop(SceneObject o, Color color, float cornerRadius, bool shadow = false)
    {
        var background = o.AddComponent<Image>();
        background.color = color;
        background.cornerRadius = cornerRadius;
        background.shadow = shadow;
        background.takesTouches = false;
        return background;
    }

    /// <summary>
    /// A square picture in the parent's left middle, placed and sized by its centre so a punch or a pulse
    /// swells it about its middle.
    /// </summary>
    public static Image LeftPicture(SceneBuilder scene, SceneObject parent, string name, float centreX, float size, Texture texture)
    {
        var pictureObject = scene.Object(name, parent: parent);
        var rect = pictureObject.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(centreX, 0);
        rect.sizeDelta = new Vector2(size, size);
        var image = pictureObject.AddComponent<Image>();
        image.texture = texture;
        image.takesTouches = false;
        return image;
    }
}
