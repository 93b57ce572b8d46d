using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Content.Scenes;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The first stage with its ship built, for looking at the sea: "sea-trial" leaves the character at the home
/// dock; "sea-trial-sailing" boards a built ship, sails it to Fernwood and lands there, for pictures of the wake and the horizon.
/// </summary>
public static class SeaTrialScene
{
    public const string name = "sea-trial";
    public const string sailingName = "sea-trial-sailing";
    public const string lapsName = "sea-trial-laps";

    public static void Build(SceneBuilder scene) => Build(scene, shipLevel: 2, board: false, course: []);

    /// <summary>Out of the home waters through the first wall's channel and on to Fernwood's dock.</summary>
    public static readonly Vector3[] fernwoodCourse =
    [
        SeaLayout.Bearing(150f) * 61f, SeaLayout.Bearing(SeaLayout.reefBearings[1]) * 63f, SeaLayout.Bearing(190f) * 69f,
        SeaLayout.fernwoodDock.shipParkPoint + SeaLayout.Bearing(SeaLayout.fernwoodDock.yawDegrees) * 6f, SeaLayout.fernwoodDock.shipParkPoint,
    ];

    public static void BuildSailing(SceneBuilder scene) => Build(scene, shipLevel: 4, board: true, course: fernwoodCourse, land: true);

    /// <summary>Laps of the home waters, for steady frame figures while sailing.</summary>
    public static readonly Vector3[] homeWatersLap =
    [
        SeaLayout.Bearing(118f) * 58f, SeaLayout.Bearing(140f) * 68f, SeaLayout.Bearing(162f) * 58f, SeaLayout.Bearing(140f) * 52f,
    ];

    public static void BuildLaps(SceneBuilder scene) => Build(scene, shipLevel: 1, board: true, course: homeWatersLap, loop: true);

    static void Build(SceneBuilder scene, int shipLevel, bool board, Vector3[] course, bool loop = false, bool land = false)
    {
        StageOneScene.Build(scene);
        var driver = scene.Object("sea trial").AddComponent<SeaTrialDriver>();
        driver.shipLevel = shipLevel;
        driver.board = board;
        driver.course.AddRange(course);
        driver.loop = loop;
        driver.land = land;
    }
}
