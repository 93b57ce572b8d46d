using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Art;

/// <summary>
/// The floating joystick's look, in 1920×1080 reference units: a soft white ring for the cradle, a white
/// knob with a soft shadow, and an orange arrowhead that leads the knob in the drag's direction. The knob is a
/// child of the cradle, centred on it, and the arrow a child of the knob, centred on it: the joystick moves the
/// knob by its offset from the cradle and turns the arrow's square about its centre, so the arrow rides just
/// outside the knob's edge, never over the knob and never hidden under it.
/// </summary>
public static class JoystickArt
{
    public const float cradleSize = 260f;
    public const float stickSize = 120f;

    /// <summary>The arrowhead's base lies just outside the knob, so the square is a little over half again its size.</summary>
    public const float arrowSize = stickSize / JoystickArrow.baseReach * 1.08f;

    public static readonly Color cradleColour = new(1f, 1f, 1f, 0.6f);
    public static readonly Color stickColour = new(1f, 1f, 1f, 0.95f);
    public static readonly Color arrowColour = Palette.accent;

    static readonly Lazy<Texture> ring = new(() => SoftShapes.Ring());
    static readonly Lazy<Texture> knob = new(() => SoftShapes.Disc());
    static readonly Lazy<Texture> arrow = new(() => JoystickArrow.Picture());

    /// <summary>
    /// Builds the three pieces under <paramref name="parent"/> (an element of a screen canvas), the cradle
    /// resting at <paramref name="anchor"/> (fractions of the parent; the lower middle by default). The arrow
    /// starts hidden, as the joystick shows it only while a finger drags.
    /// </summary>
    public static JoystickElements Build(SceneBuilder scene, SceneObject parent, Vector2? anchor = null)
    {
        var cradle = Element(scene, "joystick-cradle", parent, anchor ?? new Vector2(0.5f, 0.2f), cradleSize, ring.Value, cradleColour);
        var stick = Element(scene, "joystick-stick", cradle.sceneObject, new Vector2(0.5f, 0.5f), stickSize, knob.Value, stickColour);
        var indicator = Element(scene, "joystick-direction", stick.sceneObject, new Vector2(0.5f, 0.5f), arrowSize, arrow.Value, arrowColour);
        var knobImage = stick.sceneObject.GetComponent<Image>()!;
        knobImage.shadow = true;
        // A corner radius of half the size turns the shadow under the round knob round as well.
        knobImage.cornerRadius = stickSize / 2f;
        indicator.sceneObject.SetActive(false);
        return new JoystickElements(cradle, stick, indicator);
    }

    static RectTransform Element(SceneBuilder scene, string name, SceneObject parent, Vector2 anchor, float size, Texture texture, Color colour)
    {
        var o = scene.Object(name, parent: parent);
        var rect = o.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.texture = texture;
        image.color = colour;
        return rect;
    }
}
