/*
 * Checks the player position that other code reads, in its raised and raw forms, in the shader
 * globals and as a direction from a given point. The raise appears only after a step, so the tests
 * step before they rely on it.
 */
using System.Numerics;
using Kesma.Game.Player;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Game.Tests.Player;

[Collection("Serial")]
public sealed class PlayerPositionTests
{
    [Fact]
    public void The_published_position_is_raised_by_a_unit_and_reaches_the_shaders()
    {
        using var t = TestHost.Start(s =>
        {
            var p = s.Object("player", new Vector3(1, 2, 3));
            p.AddComponent<PlayerPosition>();
            p.AddComponent<InvisibleWalls>();
        });
        Assert.Equal(new Vector3(1, 2, 3), PlayerPosition.instance.GetPosition()); // at creation: where it stands
        t.Step();
        Assert.Equal(new Vector3(1, 3, 3), PlayerPosition.instance.GetPosition());
        Assert.Equal(new Vector3(1, 2, 3), PlayerPosition.instance.GetRawPosition());
        // Both globals carry the raw position, without the raise, and w is 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_PlayerPosition"));
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_k_PlayerPosition"));
    }

    [Fact]
    public void A_projected_direction_keeps_the_distance_over_the_ground()
    {
        using var t = TestHost.Start(s => s.Object("player").AddComponent<PlayerPosition>());
        t.Step();
        // From the raised (0, 1, 0) the full offset would be (-4, 4, 0), 5.66 long; projecting
        // drops y without rescaling, so 4 remains.
        var d = PlayerPosition.instance.GetDirection(new Vector3(4, -3, 0), project: true, useRaw: false);
        Assert.Equal(0f, d.Y);
        Assert.Equal(4f, d.Length(), 5);
        // Raw and unprojected, the result is player minus point, not normalised.
        Assert.Equal(new Vector3(-4, 3, 0), PlayerPosition.instance.GetDirection(new Vector3(4, -3, 0), false, true));
    }
}
