using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Enemies;

/// <summary>
/// A small world-space bar over a unit's head, facing the camera, hidden until a hit shows it. It has to read
/// in the thick of a fight, over dark hats, hulls and sails as well as bright sand and sea: a thin dark edge
/// round a white rim holds it off anything behind it, and the health lost shows as a dim track beside the fill.
/// </summary>
public static class HealthBar
{
    public sealed record Parts(CanvasVisibilityController visibility, Image frame, Image fill);

    public static Parts Build(SceneBuilder scene, SceneObject owner, Vector3 at, Color fillColour)
    {
        var holder = scene.Object("health bar", at, owner);
        var canvas = holder.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.referenceSize = new Vector2(150, 26);
        canvas.worldUnitsPerUnit = 0.009f;
        canvas.sortOrder = -4;
        holder.AddComponent<PanelGroup>().blocksTouches = false;
        var visibility = holder.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = true;

        // The frame is the canvas's own image, so hiding or switching off the frame takes the whole bar.
        var frame = Layer(holder, inset: 0f, Palette.outline.WithAlpha(0.9f), cornerRadius: 13f);
        var rim = Layer(scene.Object("bar rim", parent: holder), inset: 2f, Palette.panel.WithAlpha(1f), cornerRadius: 11f);
        var track = Layer(scene.Object("bar track", parent: rim.sceneObject), inset: 3f,
            Color.Lerp(fillColour, Palette.outline, 0.6f), cornerRadius: 8f);
        // The fill spans the track, so the share of health the game sets is a share of the track.
        var fill = Layer(scene.Object("bar fill", parent: track.sceneObject), inset: 0f, fillColour, cornerRadius: 8f);
        return new Parts(visibility, frame, fill);
    }

    static Image Layer(SceneObject on, float inset, Color colour, float cornerRadius)
    {
        var rect = on.AddComponent<RectTransform>().Fill();
        rect.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        var image = on.AddComponent<Image>();
        image.color = colour;
        image.cornerRadius = cornerRadius;
        image.takesTouches = false;
        return image;
    }
}
