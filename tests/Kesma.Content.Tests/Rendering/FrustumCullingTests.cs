using System.Numerics;
using Kesma.Desktop.Rendering;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Tests.Rendering;

/// <summary>
/// Culling drops only what cannot show: checked against the bent points of each box, sampled, under a stage
/// camera looking down at the island, with and without the bend.
/// </summary>
[Collection("Serial")]
public sealed class FrustumCullingTests : IDisposable
{
    static readonly Vector3 eye = new(0f, 15.2f, -30.7f);
    static readonly Vector3 pivot = new(0f, 0.4f, -17.6f);

    public void Dispose() => Shader.SetGlobalVector(WorldBending.pivotGlobalId, Vector4.Zero);

    /// <summary>The six planes of a camera at the eye looking at the pivot, normals pointing in, as the renderer takes them.</summary>
    static Vector4[] Frustum()
    {
        var view = Matrix4x4.CreateLookAt(eye, pivot, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(45f * MathF.PI / 180f, 16f / 9f, 0.3f, 600f);
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Near is z ≥ 0 in this projection's clip space.
        Vector4[] planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c3, c4 - c3];
        return planes.Select(p => p / new Vector3(p.X, p.Y, p.Z).Length()).ToArray();
    }

    static bool Inside(Vector4[] frustum, Vector3 p) => frustum.All(f => f.X * p.X + f.Y * p.Y + f.Z * p.Z + f.W >= 0f);

    static IEnumerable<Vector3> Samples(Bounds box)
    {
        for (int i = 0; i <= 8; i++)
        for (int j = 0; j <= 8; j++)
        for (int k = 0; k <= 2; k++)
            yield return box.min + box.size * new Vector3(i / 8f, k / 2f, j / 8f);
    }

    /// <summary>Whether the sea, bent, stands over the line of sight from the eye to a bent point somewhere on its way.</summary>
    static bool SeaHides(Vector3 bentPoint, float amount)
    {
        for (int s = 1; s < 400; s++)
        {
            var at = Vector3.Lerp(eye, bentPoint, s / 400f);
            if (at.Y < WorldBending.Bend(at with { Y = 0f }, pivot, amount).Y) return true;
        }
        return false;
    }

    /// <summary>Boxes round the stage: near and far, to the sides, behind, islands out across the sea, tall and flat.</summary>
    public static TheoryData<float> Bends => [0f, 0.0035f];

    static IEnumerable<Bounds> Boxes()
    {
        var random = new Random(7);
        for (int n = 0; n < 400; n++)
        {
            var centre = new Vector3(random.NextSingle() * 300f - 150f, random.NextSingle() * 4f, random.NextSingle() * 300f - 150f);
            var size = new Vector3(1f + random.NextSingle() * 50f, 0.5f + random.NextSingle() * (n % 10 == 0 ? 60f : 6f), 1f + random.NextSingle() * 50f);
            yield return new Bounds(centre, size);
        }
    }

    [Theory, MemberData(nameof(Bends))]
    public void A_box_culled_has_no_bent_point_on_screen_and_one_behind_the_bulge_of_the_sea_has_every_top_point_hidden(float amount)
    {
        Shader.SetGlobalVector(WorldBending.pivotGlobalId, new Vector4(pivot, amount));
        var frustum = Frustum();
        int culled = 0, hidden = 0;
        foreach (var box in Boxes())
        {
            var bent = Samples(box).Select(p => WorldBending.Bend(p, pivot, amount)).ToList();
            if (!FrustumCulling.Visible(frustum, box))
            {
                culled++;
                Assert.DoesNotContain(bent, p => Inside(frustum, p));
            }
            if (FrustumCulling.BelowHorizon(eye, box))
            {
                hidden++;
                // Every sampled point on the box's top face: what lies under it is hidden when its top is.
                Assert.All(bent.Where((_, i) => i % 3 == 2), p => Assert.True(SeaHides(p, amount), $"{box} shows its top at {p}"));
            }
        }
        // The cull does work: most of these boxes lie off screen, and with the bend many far ones lie behind the sea.
        Assert.True(culled > 100, $"only {culled} culled");
        if (amount > 0f) Assert.True(hidden > 20, $"only {hidden} hidden by the sea");
        else Assert.Equal(0, hidden);
    }

    [Fact]
    public void An_island_out_at_sea_behind_the_bend_is_hidden_and_the_ground_under_the_player_never_is()
    {
        Shader.SetGlobalVector(WorldBending.pivotGlobalId, new Vector4(pivot, 0.0035f));
        var farIsland = Bounds.FromMinMax(new Vector3(-20f, -0.6f, 95f), new Vector3(20f, 5.5f, 135f));
        var underfoot = Bounds.FromMinMax(new Vector3(-45f, -0.7f, -45f), new Vector3(45f, 2f, 45f));
        var wholeSea = Bounds.FromMinMax(new Vector3(-300f, 0f, -300f), new Vector3(300f, 0.02f, 300f));
        Assert.True(FrustumCulling.BelowHorizon(eye, farIsland));
        Assert.False(FrustumCulling.BelowHorizon(eye, underfoot));
        Assert.False(FrustumCulling.BelowHorizon(eye, wholeSea));
        Assert.True(FrustumCulling.Visible(Frustum(), underfoot));
        Shader.SetGlobalVector(WorldBending.pivotGlobalId, Vector4.Zero);
        Assert.False(FrustumCulling.BelowHorizon(eye, farIsland));
    }
}
