/*
 * Builds a still scene in one pass: a flat sea, then one hull per ship level with its own contact
 * shadow, then a camera that also carries the ambiance. Nothing here moves the ships after they
 * are placed.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Sea;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>The four hulls of the player's ship side by side on a calm sea, close up, to judge their shapes and colours.</summary>
public static class ShipHullsScene
{
    public const string name = "ship-hulls";

    public static void Build(SceneBuilder scene)
    {
        var sea = new MeshBuilder(3).Box(new Vector3(0, -0.05f, 0), new Vector3(80, 0.1f, 80), Palette.deepSea, Palette.shallowSea).Build("calm sea");
        scene.Object("sea").AddComponent<MeshRenderer>().Use(sea, ToonShader.Create(Color.white));
        // Made once before the loop and handed to each hull, so they are outlined alike.
        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        for (var level = 1; level <= ShipHulls.levels; level++)
        {
            // Levels count from 1, so the row starts at x = -9 and steps by 6: level 3 stands at
            // -9 + 2 * 6 = 3.
            var hull = scene.Object($"hull {level}", new Vector3(-9f + (level - 1) * 6f, 0f, 0f));
            hull.transform.eulerAngles = new Vector3(0f, 35f, 0f);
            hull.AddComponent<MeshRenderer>().Use(ShipHulls.Hull(level), outlined);
            var shadow = hull.AddComponent<ContactShadow>();
            shadow.radius = ShipHulls.Of(level).length * 0.55f;
            shadow.opacity = 0.25f;
            shadow.groundHeight = -0.05f;
        }
        var camera = scene.Object("camera", new Vector3(0, 11f, -15f));
        camera.transform.LookAt(new Vector3(0, 0.8f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearColor = Palette.skyTop;
        SunnyAmbiance.Add(camera, linearFogStart: 60f, linearFogDepth: 60f);
    }
}
