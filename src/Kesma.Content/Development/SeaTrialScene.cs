using System.Numerics;
using Kesma.Content.Scenes;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The first stage with its ship built, for looking at the sea: "sea-trial" leaves the character at the home
/// dock; "sea-trial-sailing" boards a built ship and rows it out, for pictures of the wake and the horizon.
/// </summary>
public static class SeaTrialScene
{
    public const string name = "sea-trial";
    public const string sailingName = "sea-trial-sailing";

    public static void Build(SceneBuilder scene) => Build(scene, shipLevel: 2, board: false, stick: Vector2.Zero);

    public static void BuildSailing(SceneBuilder scene) => Build(scene, shipLevel: 4, board: true, stick: new Vector2(0.35f, 0.95f));

    static void Build(SceneBuilder scene, int shipLevel, bool board, Vector2 stick)
    {
        StageOneScene.Build(scene);
        var driver = scene.Object("sea trial").AddComponent<SeaTrialDriver>();
        driver.shipLevel = shipLevel;
        driver.board = board;
        driver.stick = stick;
    }
}
