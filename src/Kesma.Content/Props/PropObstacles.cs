using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Props;

/// <summary>
/// Makes things that stand on the ground block walking. Each prop gets an upright cylinder of navigation
/// obstacle round its foot, which the land mesh cuts out widened by the walkers' radius: the character stops
/// with its body at the prop's surface and slides along it. The obstacle is a component of the prop's own
/// object, so a tree or rock that is felled or mined out switches it off and the way through opens. Building
/// sites never get one: their pad and ghost are walked onto.
/// </summary>
public static class PropObstacles
{
    /// <summary>Tall enough to stand on a slope and block the ground there, short enough to leave a bridge above free.</summary>
    public const float height = 2.4f;

    /// <summary>Where the foot of each kind of island prop is, before the prop's turn and scale: its middle and its radius.</summary>
    public static (Vector3 centre, float radius) Footprint(string kind) => kind switch
    {
        // The main lump and the smaller one beside it, in one circle.
        IslandProp.rock => (new Vector3(0.08f, 0f, 0.05f), 1.02f),
        // The trunk, and room for the head under the leaves.
        IslandProp.roundTree => (Vector3.Zero, 0.64f),
        // The foot of the trunk and the start of its lean (along +x).
        IslandProp.palm => (new Vector3(0.12f, 0f, 0f), 0.38f),
        IslandProp.tallTree => (Vector3.Zero, 0.4f),
        // The body and the smaller lump on its west side.
        IslandProp.oreRock => (new Vector3(-0.12f, 0f, 0.05f), 1.02f),
        IslandProp.spikeStone => (new Vector3(0.1f, 0f, 0.05f), 1f),
        // The post and its broken rail, which hangs off along +x.
        IslandProp.flagPost => (new Vector3(0.55f, 0f, 0f), 0.72f),
        IslandProp.tent => (Vector3.Zero, 1.45f),
        _ => (Vector3.Zero, 0.5f),
    };

    /// <summary>One object per prop under <paramref name="parent"/>, placed, turned and scaled as it is drawn, with its obstacle.</summary>
    public static void AddTo(SceneBuilder scene, SceneObject parent, IEnumerable<IslandProp> props)
    {
        var counts = new Dictionary<string, int>();
        foreach (var prop in props)
        {
            counts[prop.kind] = counts.GetValueOrDefault(prop.kind) + 1;
            var o = scene.Object($"{prop.kind} {counts[prop.kind]}", prop.position, parent);
            o.transform.localEulerAngles = new Vector3(0f, prop.yawDegrees, 0f);
            o.transform.localScale = new Vector3(prop.scale);
            var (centre, radius) = Footprint(prop.kind);
            Block(o, centre, radius);
        }
    }

    /// <summary>Blocks walking round <paramref name="prop"/>'s foot: an obstacle of the land mesh, in the prop's own space.</summary>
    public static NavObstacle Block(SceneObject prop, Vector3 centre, float radius)
    {
        var obstacle = prop.AddComponent<NavObstacle>();
        obstacle.agentType = 0;
        obstacle.shape = NavObstacleKind.Circle;
        obstacle.center = centre + new Vector3(0f, height / 2f - 0.2f, 0f);
        obstacle.radius = radius;
        obstacle.height = height;
        return obstacle;
    }
}
