using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Enemies;

/// <summary>A small world-space bar over a unit's head, facing the camera, hidden until a hit shows it: a dark rounded frame and a fill inside.</summary>
public static class HealthBar
{
    public sealed record Parts(CanvasVisibilityController visibility, Image frame, Image fill);

    public static Parts Build(SceneBuilder scene, SceneObject owner, Vector3 at, Color fillColour)
    {
        var holder = scene.Object("health bar", at, owner);
        var canvas = holder.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.referenceSize = new Vector2(150, 26);
        canvas.worldUnitsPerUnit = 0.0075f;
        canvas.sortOrder = -4;
        holder.AddComponent<PanelGroup>().blocksTouches = false;
        var visibility = holder.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = true;

        // The frame is the canvas's own image, so hiding or switching off the frame takes the whole bar.
        var frameObject = holder;
        frameObject.AddComponent<RectTransform>().Fill();
        var frame = frameObject.AddComponent<Image>();
        frame.color = Palette.outline.WithAlpha(0.85f);
        frame.cornerRadius = 13f;
        frame.takesTouches = false;

        var fillObject = scene.Object("bar fill", parent: frameObject);
        var rect = fillObject.AddComponent<RectTransform>().Fill();
        rect.sizeDelta = new Vector2(-8, -8);
        var fill = fillObject.AddComponent<Image>();
        fill.color = fillColour;
        fill.cornerRadius = 9f;
        fill.takesTouches = false;
        return new Parts(visibility, frame, fill);
    }
}
