using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Content.Props;

namespace Kesma.Content.Tests.Scenes;

/// <summary>The feet of the props against what is drawn: the body stops where the picture does.</summary>
public sealed class PropObstacleTests
{
    /// <summary>The character's head height: above it, leaves and fronds may spread as wide as they like.</summary>
    const float bodyHeight = 1.8f;

    public static TheoryData<string> Kinds =>
    [
        IslandProp.rock, IslandProp.roundTree, IslandProp.palm, IslandProp.tallTree, IslandProp.oreRock,
        IslandProp.spikeStone, IslandProp.flagPost, IslandProp.tent,
    ];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_props_obstacle_covers_what_is_drawn_up_to_head_height_and_not_much_more(string kind)
    {
        var mesh = PropMeshes.Model(kind, 0);
        var (centre, radius) = PropObstacles.Footprint(kind);
        var widest = 0f;
        foreach (var p in mesh.positions)
        {
            if (p.Y > bodyHeight) continue;
            widest = MathF.Max(widest, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)));
        }

        // A body kept off the obstacle overlaps the drawn prop by a few centimetres at most, and is not held off it.
        Assert.InRange(widest, radius - 0.15f, radius + 0.06f);
    }
}
