/*
 * Lays the common base of a tester scene: the game manager, a camera known to the camera manager,
 * the ambiance and the ground. UpgradeButtonScene and ResourceCounterScene call Build first and
 * then add their own objects.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>The still stage the interface testers stand on: a fixed camera looking down at a square of sand in the sun.</summary>
static class TesterBackdrop
{
    public static void Build(SceneBuilder scene)
    {
        scene.Object("game-manager").AddComponent<GameManager>();
        var camera = scene.Object("camera", new Vector3(0, 9, -9));
        var cam = camera.AddComponent<Kesma.Platform.Rendering.Camera>();
        cam.fieldOfView = 50f;
        cam.clearColor = Palette.skyTop;
        camera.transform.LookAt(Vector3.Zero);
        // Code that asks the manager for mainCam gets this camera.
        scene.Object("camera-manager").AddComponent<CameraManager>().mainCam = cam;
        SunnyAmbiance.Add(scene.Object("ambiance"), linearFogStart: 40f, linearFogDepth: 60f);

        // The slab is one unit thick, so its top lies at height 0.
        var ground = scene.Object("sand", new Vector3(0, -0.5f, 0));
        ground.transform.localScale = new Vector3(30f, 1f, 30f);
        ground.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.sand, "tester sand"), ToonShader.Create(Color.white)).isStatic = true;
    }
}
