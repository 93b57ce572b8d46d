using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Characters;
using Kesma.Content.Islands;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The first island as the player will see it: the character walking at the start, a second one chopping
/// beside it, the follow camera's view (high behind, looking down about 50° from 12 units), the stage's fog and
/// bend, and the joystick's pieces on screen, its arrow shown.
/// </summary>
public static class ArtPreviewScene
{
    public const string name = "art-preview";

    /// <summary>12 units out at 50° above the horizontal, behind the character (−z), as the follow camera sits.</summary>
    static readonly Vector3 followView = new(0, 12f * MathF.Sin(50f * MathF.PI / 180f), -12f * MathF.Cos(50f * MathF.PI / 180f));

    public static void Build(SceneBuilder scene) => Build(scene, followView, new Vector3(0, 1f, 0));

    /// <summary>The whole island from high above the start, to judge its shape and colours.</summary>
    public static void BuildOverview(SceneBuilder scene) => Build(scene, new Vector3(0, 30f, -26f), new Vector3(-2f, 0, 7f));

    /// <summary>Close on the two characters, to judge their poses, with every tool floating beside them.</summary>
    public static void BuildCloseUp(SceneBuilder scene)
    {
        var layout = Build(scene, new Vector3(0.8f, 1.6f, 4.2f), new Vector3(-1.1f, 0.9f, 0.6f));
        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        Mesh[] tools = [ToolMeshes.Axe(), ToolMeshes.Pickaxe(), ToolMeshes.Sword(), ToolMeshes.Pistol()];
        for (int i = 0; i < tools.Length; i++)
        {
            // Side on to the camera, working end (+z) to the right of the picture.
            var tool = scene.Object(tools[i].name, layout.spawnPoint + new Vector3(0.9f - i * 0.55f, 0.5f, 1.6f));
            tool.transform.localRotation = EulerAngles.ToQuaternion(new Vector3(0, 90f, 0));
            tool.AddComponent<MeshRenderer>().Use(tools[i], outlined);
        }
    }

    static IslandLayout Build(SceneBuilder scene, Vector3 viewOffset, Vector3 lookAtOffset)
    {
        var layout = StageOneIsland.Build(scene);
        GatherableStandIns.Build(scene, layout.gatherables);
        var walker = PlayerCharacter.Build(scene, layout.spawnPoint, armed: false);
        walker.root.AddComponent<ArtPreviewDriver>();

        var chopperAt = layout.spawnPoint + new Vector3(-2.2f, 0, 1.2f);
        var chopper = PlayerCharacter.Build(scene, chopperAt with { Y = layout.spawnPoint.Y }, armed: false);
        chopper.root.name = "player (chopping)";
        var chop = chopper.root.AddComponent<ArtPreviewDriver>();
        chop.forward = 0f;
        chop.action = CharacterAnimations.startSweep;

        var camera = scene.Object("camera", layout.spawnPoint + new Vector3(0, 9.2f, -7.7f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearColor = Palette.skyTop;
        camera.AddComponent<CameraBrain>().blendTime = 0f;
        SunnyAmbiance.Add(camera, linearFogStart: 45f, linearFogDepth: 60f);
        // Development scenes draw as fast as a stage does, without waiting for the display.
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;

        var follow = scene.Object("follow camera");
        var vc = follow.AddComponent<VirtualCamera>();
        vc.follow = walker.root.transform;
        vc.lookAt = walker.root.transform;
        vc.lookAtOffset = lookAtOffset;
        vc.followOffset = viewOffset;
        vc.priority = 10;

        var bend = scene.Object("world bending");
        var wb = bend.AddComponent<WorldBending>();
        wb.pivot = walker.root.transform;
        wb.bendAmount = 0.0035f;

        scene.Object("input dispatcher").AddComponent<InputDispatcher>();
        var hud = scene.Object("hud");
        hud.AddComponent<Canvas>().referenceSize = new Vector2(1920, 1080);
        var joystick = JoystickArt.Build(scene, hud, new Vector2(0.18f, 0.24f));
        joystick.directionIndicator.sceneObject.SetActive(true);
        joystick.stick.anchoredPosition = new Vector2(40f, 55f);
        return layout;
    }
}
