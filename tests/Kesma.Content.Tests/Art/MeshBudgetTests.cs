/*
 * Checks the procedural meshes against numeric limits: triangle counts, normal lengths, overall
 * size, and where they sit around the origin. The theories pass short names to Make, which calls
 * the matching builder, so a new row in Budgets or an InlineData needs an arm in Make as well. The
 * sea tests build their mesh from the stage's own coast function and study its bounds, vertex
 * radii and colours. The tests start no host and share no mesh; they read what the builders
 * return.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Characters;
using Kesma.Content.Islands;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Tests.Art;

/// <summary>Every procedural mesh stays inside its triangle budget and carries usable normals.</summary>
public sealed class MeshBudgetTests
{
    /// <summary>
    /// A row holds a name for Make, then the least and most triangles, both inclusive. The lower
    /// end matters too: an axe of 8 triangles is cheap but has lost a part, and fails against 12.
    /// </summary>
    public static TheoryData<string, int, int> Budgets => new()
    {
        // A tree about 100 triangles, a rock 40–80, a hand-held tool a few dozen.
        { "round tree", 60, 140 },
        { "palm tree", 60, 140 },
        { "rock", 30, 80 },
        { "axe", 12, 60 },
        { "pickaxe", 12, 70 },
        { "sword", 12, 60 },
        { "pistol", 12, 60 },
        { "axe 0", 12, 60 },
        { "axe 3", 12, 90 },
        { "pickaxe 0", 12, 70 },
        { "pickaxe 3", 12, 100 },
        { "pistol 0", 12, 60 },
        { "pistol 3", 12, 90 },
        { "shovel", 12, 60 },
        { "pellet", 12, 100 },
        { "pellet trail", 6, 20 },
        { "coin", 12, 40 },
        { "log", 12, 40 },
        { "pelvis", 10, 40 },
        { "leg", 20, 60 },
        { "torso", 40, 120 },
        { "head", 60, 180 },
        { "arm", 20, 60 },
        { "hand", 10, 30 },
        // The sea is one mesh from the beach to the horizon, in circles close enough for the fog and the bend.
        { "sea", 200, 2600 },
    };

    /// <summary>
    /// A name without a digit takes the builder's default arguments, while "axe 3" asks for level 3
    /// outright. An unknown name throws, so a misspelt row fails instead of measuring some other
    /// mesh.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "round tree" => LowPolyMeshes.RoundTree(),
        "palm tree" => LowPolyMeshes.PalmTree(),
        "rock" => LowPolyMeshes.Rock(),
        "axe" => ToolMeshes.Axe(),
        "pickaxe" => ToolMeshes.Pickaxe(),
        "sword" => ToolMeshes.Sword(),
        "pistol" => ToolMeshes.Pistol(),
        "axe 0" => ToolMeshes.Axe(0),
        "axe 3" => ToolMeshes.Axe(3),
        "pickaxe 0" => ToolMeshes.Pickaxe(0),
        "pickaxe 3" => ToolMeshes.Pickaxe(3),
        "pistol 0" => ToolMeshes.Pistol(0),
        "pistol 3" => ToolMeshes.Pistol(3),
        "shovel" => ToolMeshes.Shovel(),
        "pellet" => ToolMeshes.Pellet(),
        "pellet trail" => ToolMeshes.PelletTrail(),
        "coin" => LowPolyMeshes.Coin(),
        "log" => LowPolyMeshes.Log(),
        "pelvis" => CharacterMeshes.Pelvis(),
        "leg" => CharacterMeshes.Leg(),
        "torso" => CharacterMeshes.Torso(),
        "head" => CharacterMeshes.Head(),
        "arm" => CharacterMeshes.Arm(),
        "hand" => CharacterMeshes.Hand(),
        "sea" => SeaMesh.Build(StageOneTerrain.Coast),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void A_mesh_keeps_to_its_triangle_budget_with_unit_normals(string name, int least, int most)
    {
        var mesh = Make(name);
        Assert.InRange(mesh.triangleCount, least, most);
        // Both normal arrays are indexed by vertex, so one shorter than the vertex count throws
        // and fails the test. A zero or unnormalised vector falls outside the thousandth of slack.
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            Assert.InRange(mesh.normals[i].Length(), 0.999f, 1.001f);
            Assert.InRange(mesh.outlineNormals[i].Length(), 0.999f, 1.001f);
        }
    }

    [Theory]
    [InlineData("round tree", 3f, 5f)]
    [InlineData("palm tree", 3f, 5f)]
    [InlineData("rock", 0.6f, 2f)]
    [InlineData("axe", 0.7f, 1.3f)]
    [InlineData("pickaxe", 0.7f, 1.3f)]
    [InlineData("sword", 0.7f, 1.3f)]
    [InlineData("pistol", 0.2f, 0.5f)]
    [InlineData("pistol 3", 0.2f, 0.6f)]
    [InlineData("shovel", 0.9f, 1.5f)]
    public void A_prop_has_the_size_the_art_direction_gives_it(string name, float lowest, float highest)
    {
        var size = Make(name).bounds.size;
        // Only the longest of the three extents counts, so the range holds whichever axis the prop
        // lies along: 0.2 by 1.1 by 0.3 is judged as 1.1.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), lowest, highest);
    }

    [Fact]
    public void The_whole_character_is_a_few_hundred_triangles()
    {
        // Two legs, two arms, two hands and one of everything else, plus the axe in hand.
        int total = CharacterMeshes.Pelvis().triangleCount + CharacterMeshes.Torso().triangleCount + CharacterMeshes.Head().triangleCount
            + 2 * (CharacterMeshes.Leg().triangleCount + CharacterMeshes.Arm().triangleCount + CharacterMeshes.Hand().triangleCount)
            + ToolMeshes.Axe().triangleCount;
        // This is tighter than the budgets of the parts added up. Their lower ends give 10 + 40 +
        // 60 + 2 × (20 + 20 + 10) + 12 = 222 and their upper ends 700, so parts that pass one by
        // one can still fail together.
        Assert.InRange(total, 250, 600);
    }

    [Fact]
    public void The_sea_reaches_past_the_fog_so_no_edge_shows_at_the_horizon()
    {
        // The stage's fog is full 45 + 60 units out from the camera; the sea must run on well past that.
        var b = SeaMesh.Build(StageOneTerrain.Coast).bounds;
        // Half the span is the reach to either side of the middle of the bounds, so 150 leaves 45
        // units beyond the full fog at 105. The height check below keeps the sea practically flat.
        Assert.True(b.size.X / 2f > 150f && b.size.Z / 2f > 150f, $"sea spans only {b.size}");
        Assert.InRange(b.size.Y, 0f, 0.05f);
    }

    [Fact]
    public void Open_water_is_one_even_colour_in_circles_close_enough_that_no_band_shows()
    {
        // Per-face shades on faces this large, or circles far apart under the corner-worked fog, read from
        // high above as dark rings on the water.
        var mesh = SeaMesh.Build(StageOneTerrain.Coast);
        // The radius is measured from the origin in the ground plane, and only vertices beyond 61
        // count as open water, so shading nearer the beach is left free to vary.
        var open = Enumerable.Range(0, mesh.vertexCount)
            .Select(i => (r: new Vector2(mesh.positions[i].X, mesh.positions[i].Z).Length(), colour: mesh.colors[i]))
            .Where(v => v.r > 61f)
            .ToArray();
        // Colours are compared exactly, so a shade that differs by the smallest amount makes a
        // second entry and fails.
        Assert.Single(open.Select(v => v.colour).Distinct());
        // Rounding to a tenth folds the vertices of one circle into a single radius despite float
        // error; otherwise one circle would pass for several with tiny gaps.
        var circles = open.Select(v => MathF.Round(v.r, 1)).Distinct().Order().ToArray();
        // Pairs each circle with the next one out and keeps the pairs whose inner circle is nearer
        // than 180. Radii 70, 90 and 114 give gaps of 20 and 24, which pass. Max throws when no
        // pair is left, so a sea without such circles fails too.
        var widest = circles.Zip(circles.Skip(1), (a, b) => (a, gap: b - a)).Where(c => c.a < 180f).Max(c => c.gap);
        Assert.True(widest <= 25f, $"circles at most 25 units apart where ships sail, found {widest}");
    }

    [Theory]
    [InlineData("axe")]
    [InlineData("pickaxe")]
    [InlineData("sword")]
    public void A_long_tool_sits_on_its_grip_with_the_handle_along_y(string name)
    {
        var b = Make(name).bounds;
        // The origin is where the hand holds the tool: some of the handle must lie below it and
        // the rest reach more than 0.7 above. The next check makes y the longest axis, so a model
        // built lying down fails.
        Assert.True(b.min.Y < 0f && b.max.Y > 0.7f, $"{name} spans {b.min.Y}..{b.max.Y} along y");
        Assert.True(b.size.Y > b.size.X && b.size.Y > b.size.Z);
    }

    [Fact]
    public void The_pistol_grip_is_at_the_origin_and_its_muzzle_points_along_z()
    {
        var b = ToolMeshes.Pistol().bounds;
        // The reach along z is lopsided on purpose: more than 0.25 ahead of the origin and less
        // than 0.1 behind, so a pistol turned back to front fails.
        Assert.True(b.min.Y < 0.02f && b.max.Z > 0.25f && b.min.Z > -0.1f, $"pistol spans {b.min}..{b.max}");
    }
}
