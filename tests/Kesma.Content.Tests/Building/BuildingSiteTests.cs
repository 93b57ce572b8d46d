/*
 * Plays the building site of a development scene headless: one test checks that the built site is
 * fully wired, one walks the player on and off the pad and follows the payments, and one bounds
 * the size of the flying pieces. The scene, the resource and upgrade managers and the keyboard are
 * reached through static members, so a host must be loaded before they are read. The tests share
 * the Serial collection, which keeps them from running beside its other tests.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Kesma.Content.Building;
using Kesma.Content.Development;
using Kesma.Game.Economy;
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Input;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Building;

[Collection("Serial")]
public sealed partial class BuildingSiteTests
{
    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    static TestHost Tester()
    {
        var t = TestHost.Empty(GameScenes.Create());
        t.host.Load(SpendAreaScene.name);
        return t;
    }

    /// <summary>
    /// Fails on none as well as on two, and counts inactive objects too, so a hidden duplicate is
    /// noticed.
    /// </summary>
    static T Only<T>() where T : class
    {
        var found = new List<T>();
        SceneManager.FindComponents(found, includeInactive: true);
        return Assert.Single(found);
    }

    [GeneratedRegex("^[a-z]{10}$")]
    private static partial Regex IdentifierRule();

    [GeneratedRegex("^[a-z0-9]{6}$")]
    private static partial Regex TokenRule();

    [Fact]
    public void A_built_site_has_everything_its_parts_reach()
    {
        using var t = Tester();
        var area = Only<SpendArea>();
        var id = area.GetComponent<PersistentIdentifier>()!;
        Assert.Matches(IdentifierRule(), id.identifier);
        Assert.True(id.IsIdentifierLocked());
        Assert.NotNull(area.playerCollision);
        Assert.All(area.progressData.requirements, r => Assert.NotEmpty(r.spendUnits));

        var spender = Only<ResourceSpender>();
        // Each kind the site asks for needs a template, and both the entry and the piece it points
        // to must name that kind.
        foreach (var unit in area.progressData.requirements.SelectMany(r => r.spendUnits))
            Assert.Contains(spender.resourceTemplates, e => e.resourceType == unit.resourceType && e.visualTemplate.resourceType == unit.resourceType);
        Assert.NotNull(spender.visualSpawnPos);

        var board = Only<SpenderCanvasController>();
        Assert.Same(area, board.area);
        Assert.NotNull(board.spenderCanvas);
        Assert.NotNull(board.uiElement.image);
        Assert.NotNull(board.uiElement.amountText);
        Assert.NotNull(board.itemImage);
        Assert.NotNull(board.layoutGroupTransform);
        Assert.NotNull(board.ground);
        // One picture per requirement, so adding a level to the site means adding a picture as
        // well.
        Assert.Equal(area.progressData.requirements.Length, board.upgradeItemImages.Length);
        Assert.All(board.upgradeItemImages, Assert.NotNull);

        var upgrader = Only<Upgrader>();
        Assert.Equal(UpgradeableType.Pickaxe, upgrader.upgradeableType);
        Assert.Matches(TokenRule(), upgrader.attributionToken);
    }

    [Fact]
    public void The_tester_pays_its_first_level_where_the_player_stands_and_the_next_after_a_walk_off_and_back()
    {
        using var t = Tester();
        var area = Only<SpendArea>();
        t.StepSeconds(3);
        Assert.Equal(1, area.progressData.level);
        Assert.Equal(1, UpgradesManager.instance.GetLevel(UpgradeableType.Pickaxe));
        Assert.Equal(370, Counter(ResourceType.Lumber1));
        Assert.Equal(280, Counter(ResourceType.Stone1));
        // The site's identifier is the file name, so changing it would leave the saved progress
        // behind.
        var file = File.ReadAllText(t.dataFolder.PathOf(SpendAreaScene.siteIdentifier + SaveUtility.saveFileExtension));
        // Level has to be the last field written, since the test matches the end of the JSON text.
        Assert.EndsWith("\"level\":1}", file);

        // Level 2 is paid only after the player has left the pad and come back. The checks after
        // each walk prove that 0.6 s is enough to cross its edge.
        Hold(t, "S", 0.6);
        Assert.False(area.playerCollision.IsPlayerInside());
        Hold(t, "W", 0.6);
        Assert.True(area.playerCollision.IsPlayerInside());
        t.StepSeconds(4);
        Assert.Equal(2, area.progressData.level);
        // The second level took 60 wood, from 370 to 310.
        Assert.Equal(310, Counter(ResourceType.Lumber1));
        Assert.Equal(180, Counter(ResourceType.Gold));
        // Still 1 with the site at level 2, so this key is no copy of the level.
        Assert.Equal(1, t.keyValues.GetInt("pickaxe", 0));
    }

    static int Counter(ResourceType type) => ResourceManager.instance.GetResource(type)!.GetResource();

    /// <summary>
    /// The key is released even when a step throws, because the keyboard is static and a held key
    /// would carry over into later tests. The extra 0.3 s runs with the key up before the caller
    /// looks at the result.
    /// </summary>
    static void Hold(TestHost t, string key, double seconds)
    {
        Keyboard.Press(key);
        try
        {
            t.StepSeconds(seconds);
        }
        finally
        {
            Keyboard.Release(key);
        }
        t.StepSeconds(0.3);
    }

    public static TheoryData<ResourceType> PieceKinds => new() { ResourceType.Lumber1, ResourceType.Stone3, ResourceType.Gold };

    [Theory]
    [MemberData(nameof(PieceKinds))]
    public void Every_piece_is_small_and_cheap_enough_to_fly_by_the_dozen(ResourceType type)
    {
        var mesh = ResourcePieces.MeshOf(type);
        // Three indices make a triangle, so a plain box of 36 indices counts as 12 and just
        // passes.
        Assert.InRange(mesh.indices.Length / 3, 12, 40);
        // The box starts inside out, so the first vertex replaces both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.3f, 0.5f);
    }
}
