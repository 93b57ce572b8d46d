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
        return Raiders(scene, layout.pointsOfInterest[campPoint]);
    }

    /// <summary>
    /// The raiders of one camp round <paramref name="centre"/>, named with <paramref name="prefix"/> (the home
    /// camp's are plain "raider 1"…), turned as <see cref="places"/> says when the camp faces south.
    /// </summary>
    public static Enemy[] Raiders(SceneBuilder scene, Vector3 centre, string prefix = "raider ", float yaw = 0f)
    {
        var turn = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var camp = new Enemy[places.Length];
        for (int i = 0; i < places.Length; i++)
            camp[i] = EnemyCharacter.Build(scene, prefix + (i + 1), centre + Vector3.Transform(places[i].offset, turn), places[i].yaw + yaw);
        return camp;
    }
}
