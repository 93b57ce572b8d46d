/*
 * Checks what Footprint reports for an object's blob shadow: its centre, its reach, its darkness
 * and, through the returned bool, whether it shows. The helper builds a shadow from plain numbers,
 * so no scene or host has to run, and the cases vary height, scale and opacity around it.
 */
using System.Numerics;
using Kesma.Platform.Rendering;

namespace Kesma.Platform.Tests.Rendering;

public sealed class ContactShadowTests
{
    /// <summary>
    /// A null ground lays the blob at the object's own position, at full reach and darkness
    /// whatever its height.
    /// </summary>
    static ContactShadow Shadow(float? ground) => new() { radius = 0.5f, opacity = 0.4f, fadeHeight = 2f, groundHeight = ground };

    [Theory]
    // height above a ground at 1: reach and darkness shrink together, both gone at the fade height
    [InlineData(1f, 0.5f, 0.4f)]
    [InlineData(2f, 0.5f * (0.4f + 0.6f * 0.25f), 0.4f * 0.25f)]
    [InlineData(0.5f, 0.5f, 0.4f)] // below its ground (sinking into a slope): as if standing on it
    public void The_blob_shrinks_and_fades_as_the_object_rises(float y, float reach, float darkness)
    {
        // At y = 2 the object is halfway to the fade height, where the factor is 0.25: reach 0.5 ×
        // 0.55 = 0.275, darkness 0.1.
        Assert.True(Shadow(1f).Footprint(new Vector3(3, y, -4), Vector3.One, out var centre, out var r, out var d));
        Assert.Equal(new Vector3(3, 1, -4), centre);
        Assert.Equal(reach, r, 5);
        Assert.Equal(darkness, d, 5);
    }

    [Fact]
    public void Nothing_shows_at_the_fade_height_and_above_and_a_walker_always_has_its_blob_underfoot()
    {
        Assert.False(Shadow(0f).Footprint(new Vector3(0, 2f, 0), Vector3.One, out _, out _, out _));
        Assert.False(Shadow(0f).Footprint(new Vector3(0, 50f, 0), Vector3.One, out _, out _, out _));
        Assert.True(Shadow(null).Footprint(new Vector3(1, 7.5f, 2), Vector3.One, out var centre, out var r, out var d));
        Assert.Equal(new Vector3(1, 7.5f, 2), centre);
        Assert.Equal((0.5f, 0.4f), (r, d));
    }

    [Fact]
    public void The_blob_scales_with_the_object_across_the_ground_and_refuses_nonsense()
    {
        // Height 9 is ignored and the sign dropped, so the wider side, 3, gives 0.5 × 3 = 1.5.
        Shadow(null).Footprint(Vector3.Zero, new Vector3(2, 9, -3), out _, out var r, out _);
        Assert.Equal(1.5f, r, 5);
        Assert.False(Shadow(null).Footprint(Vector3.Zero, Vector3.Zero, out _, out _, out _));
        Assert.False(Shadow(null).Footprint(new Vector3(float.NaN, 0, 0), Vector3.One, out _, out _, out _));
        Assert.False(new ContactShadow { opacity = 0f }.Footprint(Vector3.Zero, Vector3.One, out _, out _, out _));
    }
}
