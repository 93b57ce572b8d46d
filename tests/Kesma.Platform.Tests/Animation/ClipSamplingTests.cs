/*
 * Samples the curves of an AnimationClip directly, with no animator or scene. Each test builds a
 * clip by chained key calls, takes the curve of its only bone with GetCurve(0), and compares
 * samples at chosen times with values worked out by hand. The last test also captures the log,
 * since rejected or moved input is reported there.
 */
using System.Numerics;
using Kesma.Platform.Animation;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Animation;

[Collection("Serial")]
public sealed class ClipSamplingTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0f)]
    [InlineData(1f, 2f, 0f)]
    [InlineData(1.5f, 2f, 2f)]
    [InlineData(2f, 2f, 4f)]
    public void Positions_run_in_straight_lines_between_keys(float time, float x, float y)
    {
        // Added out of order on purpose: keys sort themselves by time.
        var clip = new AnimationClip("walk", 2f)
            .AddPositionKey("hips", 2f, new Vector3(2, 4, 0))
            .AddPositionKey("hips", 0f, Vector3.Zero)
            .AddPositionKey("hips", 1f, new Vector3(2, 0, 0));
        // At 1.5 the sample is halfway from (2, 0, 0) to (2, 4, 0), giving (2, 2, 0); keys left in
        // the order added would not give this path.
        Assert.Equal(new Vector3(x, y, 0f), clip.GetCurve(0).SamplePosition(time));
    }

    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 0.25f, 22.5f)]
    // The short way round through 0, not the long way through 180.
    [InlineData(350f, 10f, 0.5f, 0f)]
    public void Rotations_turn_the_short_way_at_a_steady_rate_between_keys(float fromYaw, float toYaw, float time, float expectedYaw)
    {
        var clip = new AnimationClip("turn", 1f)
            .AddRotationKeyEuler("spine", 0f, new Vector3(0, fromYaw, 0))
            .AddRotationKeyEuler("spine", 1f, new Vector3(0, toYaw, 0));
        // Yaws are compared by the direction they face, so 350 to 10 degrees may come out as 0 or
        // 360 at the midpoint.
        Rig.AssertTurnedBy(expectedYaw, clip.GetCurve(0).SampleRotation(time));
    }

    [Fact]
    public void A_key_at_an_existing_time_replaces_it_and_bad_keys_are_refused_or_moved()
    {
        // The capture must start before the clip is built, because the keys are checked as they
        // are added.
        using var log = new LogCapture();
        var clip = new AnimationClip("keys", 1f)
            .AddPositionKey("arm", 0f, Vector3.Zero)
            .AddPositionKey("arm", 0f, Vector3.One)
            .AddPositionKey("arm", float.NaN, new Vector3(5, 5, 5))
            .AddPositionKey("arm", 0.5f, new Vector3(float.NaN, 0, 0))
            .AddPositionKey("arm", 3f, new Vector3(3, 3, 3))
            .AddMark(-1f, "Early");

        var curve = clip.GetCurve(0);
        Assert.Equal(Vector3.One, curve.SamplePosition(0f));
        Assert.Equal(new Vector3(3, 3, 3), curve.SamplePosition(1f));
        // The midpoint of (1, 1, 1) at 0 and (3, 3, 3) at 1, the latter moved in from time 3.
        // Either refused key, had it stayed, could disturb this value.
        Assert.Equal(new Vector3(2, 2, 2), curve.SamplePosition(0.5f));
        Assert.Equal(0f, clip.timingMarks[0].time);
        Assert.Equal(4, log.lines.Count);
    }
}
