using System.Numerics;
using Kesma.Content.Characters;
using Kesma.Content.Islands;
using Kesma.Game.Combat;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Enemies;

/// <summary>
/// The raiders' camp behind the warning spikes in the island's far north, and what makes the player able to
/// fight them: the player's own health, death and respawn.
/// </summary>
public static class EnemyCamp
{
    public const string campPoint = "enemy camp";

    /// <summary>Where the raiders stand round the camp's centre, and which way each first faces.</summary>
    public static readonly (Vector3 offset, float yaw)[] places =
    [
        (new Vector3(-2.2f, 0, -1.2f), 180f),
        (new Vector3(2.4f, 0, -0.8f), 200f),
        (new Vector3(-0.6f, 0, 2.2f), 160f),
        (new Vector3(1.4f, 0, 2.8f), 220f),
    ];

    public static IReadOnlyList<Enemy> Build(SceneBuilder scene, IslandLayout layout, PlayerRig player)
    {
        PlayerVitality.Build(scene, player);
        var centre = layout.pointsOfInterest[campPoint];
        var camp = new Enemy[places.Length];
        for (int i = 0; i < places.Length; i++)
            camp[i] = EnemyCharacter.Build(scene, "raider " + (i + 1), centre + places[i].offset, places[i].yaw);
        return camp;
    }
}
