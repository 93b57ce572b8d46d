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

    public static void Build(SceneBuilder scene)
    {
        var layout = StageOneIsland.Build(scene);
        var walker = PlayerCharacter.Build(scene, layout.spawnPoint);
        walker.root.AddComponent<ArtPreviewDriver>();

        var chopperAt = layout.spawnPoint + new Vector3(-2.2f, 0, 1.2f);
        var chopper = PlayerCharacter.Build(scene, chopperAt with { Y = layout.spawnPoint.Y });
        chopper.root.name = "player (chopping)";
        var chop = chopper.root.AddComponent<ArtPreviewDriver>();
        chop.forward = 0f;
        chop.action = CharacterAnimations.startSweep;

        var camera = scene.Object("camera", layout.spawnPoint + new Vector3(0, 9.2f, -7.7f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearColor = Palette.skyTop;
        camera.AddComponent<CameraBrain>();
        camera.AddComponent<LookBookAmbiance>();

        // 12 units out at 50° above the horizontal, behind the character (−z), as the follow camera sits.
        const float distance = 12f, elevation = 50f * MathF.PI / 180f;
        var follow = scene.Object("follow camera");
        var vc = follow.AddComponent<VirtualCamera>();
        vc.follow = walker.root.transform;
        vc.lookAt = walker.root.transform;
        vc.lookAtOffset = new Vector3(0, 1f, 0);
        vc.followOffset = new Vector3(0, distance * MathF.Sin(elevation), -distance * MathF.Cos(elevation));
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
    }
}
