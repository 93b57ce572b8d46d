using System.Numerics;
using Kesma.Game.Sea;
using Kesma.Platform.Physics;
using Kesma.Testing;

namespace Kesma.Game.Tests.Sea;

public sealed class NavalBallisticsTests
{
    const float g = 10f;

    /// <summary>
    /// Launch speeds worked out by hand from s = √((d + h / tan θ) · g / sin 2θ), each leaving at the launch
    /// angle straight towards the point.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 45f, 10f)] // flat: d·g = 100
    [InlineData(10f, 5f, 60f, 12.1985f)] // higher: (10 + 5/√3)·10 / (√3/2)
    [InlineData(10f, -5f, 30f, 3.9332f)] // lower: (10 − 5√3)·10 / (√3/2)
    [InlineData(20f, 0f, 15f, 20f)] // flat and shallow: d·g / sin 30° = 400
    [InlineData(6f, -1f, 80f, 13.0489f)] // lobbed steeply: (6 − 1/tan 80°)·10 / sin 160°
    public void A_real_arc_leaves_at_the_angle_with_the_closed_form_speed_and_passes_through_the_point(float d, float h, float angle, float speed)
    {
        // Turned about y so that x and z both carry the distance.
        var from = new Vector3(3f, 2f, -4f);
        var way = Vector3.Normalize(new Vector3(3f, 0f, 4f)) * d;
        var to = from + way + new Vector3(0f, h, 0f);

        var v = Cannonball.BallisticVelocity(from, to, angle, g);

        Assert.Equal(speed, v.Length(), 3);
        var horizontal = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        Assert.Equal(angle, MathF.Atan2(v.Y, horizontal) * 180f / MathF.PI, 3);
        Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), Vector3.Normalize(way)).Length(), 4);
        Assert.True(Vector3.Dot(new Vector3(v.X, 0, v.Z), way) > 0f);
    }

    /// <summary>
    /// At the launch height the arc comes down exactly on the point; a point below the launch height is
    /// reached a little short of it (the speed takes the drop as extra distance), by less than the half-width
    /// of a hull at the heights and ranges ships fire at.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 45f, 0.001f)]
    [InlineData(20f, 0f, 15f, 0.001f)]
    [InlineData(12f, -1.5f, 35f, 0.4f)]
    [InlineData(20f, -1.5f, 35f, 0.25f)]
    [InlineData(16f, -1.5f, 30f, 0.4f)]
    public void The_arc_comes_down_at_the_point_s_height_on_or_just_short_of_the_point(float d, float h, float angle, float shortBy)
    {
        var v = Cannonball.BallisticVelocity(Vector3.Zero, new Vector3(d, h, 0f), angle, g);
        // Where the parabola next passes the point's height.
        var t = (v.Y + MathF.Sqrt(v.Y * v.Y - 2f * g * h)) / g;
        var landing = v.X * t;
        Assert.InRange(d - landing, -0.001f, shortBy);
    }

    [Theory]
    [InlineData(10f, -10f, 30f)] // lower than the launch line: d + h / tan θ < 0
    [InlineData(10f, -5.7736f, 30f)] // just below the line
    [InlineData(10f, 0f, 0f)] // flat angle: no height to fall from
    [InlineData(10f, 0f, 90f)] // straight up never gets there
    [InlineData(10f, 0f, -20f)]
    [InlineData(10f, 0f, 135f)]
    [InlineData(10f, 0f, float.NaN)]
    [InlineData(0f, 5f, 45f)] // straight above
    [InlineData(0f, -5f, 45f)] // straight below
    [InlineData(0f, 0f, 45f)] // on the spot
    public void Without_a_real_arc_the_velocity_is_zero_never_NaN(float d, float h, float angle)
    {
        var v = Cannonball.BallisticVelocity(Vector3.Zero, new Vector3(d, h, 0f), angle, g);
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void No_gravity_gives_no_arc()
    {
        Assert.Equal(Vector3.Zero, Cannonball.BallisticVelocity(Vector3.Zero, new Vector3(10, 0, 0), 45f, 0f));
    }
}

[Collection("Serial")]
public sealed class NavalBallFlightTests
{
    /// <summary>
    /// Fired by the physics itself under the world's gravity, each ball comes down on its point: exactly at
    /// the launch height, and within half a hull's width when fired from a deck down to the waterline.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 2.5f, 30f, 0.3f)]
    [InlineData(15f, 15f, 2.5f, 35f, 0.3f)]
    [InlineData(6f, -8f, 2.5f, 50f, 0.3f)]
    [InlineData(14f, 5f, 1f, 35f, 0.6f)]
    [InlineData(-18f, 9f, 1f, 35f, 0.6f)]
    public void A_simulated_ball_lands_within_a_small_distance_of_its_point(float x, float z, float y, float angle, float tolerance)
    {
        using var t = NavalFixture.Start(out var f);
        t.Step();
        var from = new Vector3(0f, 2.5f, 40f);
        var to = new Vector3(x, y, 40f + z);
        var ball = Kesma.Platform.Scenes.SceneObject.Instantiate(f.ball, from, Quaternion.Identity);
        ball.SetTarget(0, to, angle, 1, true);
        Assert.True(ball.armed);

        // Follow the ball until it comes down through the point's height, then compare where it crossed.
        Vector3 last = ball.transform.position;
        Vector3? crossing = null;
        for (int i = 0; i < 200 && crossing == null; i++)
        {
            t.Step();
            var now = ball.transform.position;
            if (now.Y <= to.Y && last.Y > to.Y && ball.rb!.velocity.Y < 0f)
                crossing = Vector3.Lerp(last, now, (last.Y - to.Y) / (last.Y - now.Y));
            last = now;
        }
        Assert.NotNull(crossing);
        var miss = new Vector2(crossing!.Value.X - to.X, crossing.Value.Z - to.Z).Length();
        Assert.InRange(miss, 0f, tolerance);
    }

    [Fact]
    public void The_world_s_gravity_is_what_the_arc_is_worked_out_for()
    {
        using var t = NavalFixture.Start(out var f);
        t.Step();
        var ball = Kesma.Platform.Scenes.SceneObject.Instantiate(f.ball, new Vector3(0, 1, 0), Quaternion.Identity);
        var expected = Cannonball.BallisticVelocity(new Vector3(0, 1, 0), new Vector3(10, 0, 0), 40f, PhysicsSettings.gravity.Length());
        Assert.Equal(expected, ball.BallisticVelocity(new Vector3(10, 0, 0), 40f));
    }
}
