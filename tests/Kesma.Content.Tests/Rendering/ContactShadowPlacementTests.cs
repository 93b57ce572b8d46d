/*
 * Checks contact shadows in two stages, first on an island built alone and then in the whole game.
 * The island's host is stopped before its shadows are compared with the props, so the layout and
 * the list are kept outside its block. The second host supplies the character, reached through
 * AgentMover's shared instance.
 */
using System.Numerics;
using Kesma.Content;
using Kesma.Content.Islands;
using Kesma.Game.Player;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Rendering;

/// <summary>Stage one's things stand on the ground: a contact shadow under the character and every decoration.</summary>
[Collection("Serial")]
public sealed class ContactShadowPlacementTests
{
    [Fact]
    public void Every_decoration_has_a_blob_at_its_foot_and_the_character_carries_its_own()
    {
        IslandLayout? layout = null;
        var shadows = new List<ContactShadow>();
        using (var island = TestHost.Start(s => layout = StageOneIsland.Build(s)))
        {
            SceneManager.FindComponents(shadows);
            Assert.Equal(layout!.decorations.Count, shadows.Count);
        }
        foreach (var prop in layout!.decorations)
        {
            // Matched on X and Z only, since the blob may lie up to 0.15 above the prop's
            // position; two props within 0.01 of each other would break the single match.
            var under = shadows.Where(s => Vector2.Distance(new(s.transform.position.X, s.transform.position.Z), new(prop.position.X, prop.position.Z)) < 0.01f).ToList();
            var one = Assert.Single(under);
            Assert.Equal(PropShadows.RadiusOf(prop.kind), one.radius);
            Assert.True(one.Footprint(out var centre, out _, out var darkness) && darkness > 0.2f);
            Assert.InRange(centre.Y - prop.position.Y, 0f, 0.15f); // on the ground, not sunk with the prop's foot
        }

        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(2);
        shadows.Clear();
        SceneManager.FindComponents(shadows);
        var player = AgentMover.instance.transform;
        // The list covers the whole scene, so only a shadow on the player's object or below it
        // counts as its own.
        var own = Assert.Single(shadows, s => s.transform.IsChildOf(player) || s.transform == player);
        Assert.True(own.Footprint(out var feet, out var reach, out _));
        Assert.Equal(player.position, feet);
        Assert.InRange(reach, 0.4f, 0.8f);
    }
}
