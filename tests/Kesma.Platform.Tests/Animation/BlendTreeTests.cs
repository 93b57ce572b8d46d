/*
 * Checks how a two-parameter blend tree shares weight among its clips, first on the tree alone and
 * then through an animator. The weight tests call ComputeWeights directly on the tree from Walk.
 * The later tests put a tree in a state of a controller, start a Rig on it, set X and Y, and step
 * frames of 1/16 s before reading bones, normalized time or the mark log. Parameters only show in
 * the pose after a step, so each change is followed by one.
 */
using System.Numerics;
using Kesma.Platform.Animation;

namespace Kesma.Platform.Tests.Animation;

[Collection("Serial")]
public sealed class BlendTreeTests
{
    /// <summary>The walk blend: idle in the middle, one walk clip per direction, each moving the arm its way.</summary>
    static BlendTree2D Walk(float idleLength = 1f)
    {
        // Hold keys the same position at both ends of the clip, so the arm depends on the blend
        // weights alone and not on how far play has got.
        static AnimationClip Clip(string name, float length, Vector3 arm) => Rig.Hold(name, length, true, ("arm", arm));
        // The order of these calls fixes the order of the weights: the tests read index 0 as idle,
        // then forward, back, left and right.
        return new BlendTree2D("X", "Y")
            .Add(Clip("idle", idleLength, Vector3.Zero), 0f, 0f)
            .Add(Clip("forward", 1f, Vector3.UnitZ), 0f, 1f)
            .Add(Clip("back", 1f, -Vector3.UnitZ), 0f, -1f)
            .Add(Clip("left", 1f, -Vector3.UnitX), -1f, 0f)
            .Add(Clip("right", 1f, Vector3.UnitX), 1f, 0f);
    }

    /// <summary>
    /// The diagonal row (0.5, 0.5) lies between idle, forward and right, which take a third each,
    /// while back and left must get exactly nothing beyond the tolerance.
    /// </summary>
    [Theory]
    //          x      y      idle   fwd    back   left   right
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f)]
    [InlineData(-0.25f, 0f, 0.75f, 0f, 0f, 0.25f, 0f)]
    [InlineData(0.5f, 0.5f, 1f / 3, 1f / 3, 0f, 0f, 1f / 3)]
    // Past the outermost clip it keeps full weight rather than fading towards idle.
    [InlineData(0f, 2f, 0f, 1f, 0f, 0f, 0f)]
    public void Weights_are_exact_at_the_sample_points_and_shared_between_neighbours(float x, float y,
        float idle, float forward, float back, float left, float right)
    {
        var weights = new float[5];
        Walk().ComputeWeights(new Vector2(x, y), weights);
        Assert.Equal(new[] { idle, forward, back, left, right }, weights, new Tolerance(1e-5f));
    }

    [Fact]
    public void Weights_are_never_negative_and_always_sum_to_one()
    {
        // Steps of 0.125 are exact in binary, so the loops reach both ends: 33 values per axis,
        // 1089 points, many of them outside the clips' square.
        var tree = Walk();
        var weights = new float[5];
        for (float x = -2f; x <= 2f; x += 0.125f)
            for (float y = -2f; y <= 2f; y += 0.125f)
            {
                tree.ComputeWeights(new Vector2(x, y), weights);
                Assert.All(weights, w => Assert.True(w >= 0f, $"negative weight at ({x}, {y})"));
                Assert.Equal(1f, weights.Sum(), 4);
            }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f / 3, 0f, 1f / 3)]
    public void A_blend_state_poses_the_bones_by_the_weights_of_its_parameters(float x, float y, float armX, float armY, float armZ)
    {
        var c = new AnimatorController("walk");
        c.AddFloat("X");
        c.AddFloat("Y");
        c.baseLayer.AddState("move", Walk());
        using var rig = Rig.Start(c);

        rig.animator.SetFloat("X", x);
        rig.animator.SetFloat(Animator.StringToHash("Y"), y);
        rig.Step();

        // The arm is the weighted sum of the clip poses. At (0.5, 0.5) right adds 1/3 along x,
        // forward adds 1/3 along z and idle adds zero.
        var arm = rig.Bone("arm").localPosition;
        Assert.Equal(new Vector3(armX, armY, armZ), arm, new Tolerance(1e-5f));
    }

    [Fact]
    public void The_clips_of_a_blend_share_one_normalized_time_over_their_weighted_length()
    {
        var c = new AnimatorController("walk");
        c.AddFloat("X");
        c.AddFloat("Y", 0.5f);
        c.baseLayer.AddState("move", Walk(idleLength: 2f));
        using var rig = Rig.Start(c);

        // Half idle (2 s), half forward (1 s): one pass takes 1.5 s, 24 frames.
        rig.Step(24);
        // The time is expected as 1 after a full pass, not wrapped back to 0, although the clips
        // loop.
        Assert.Equal(1f, rig.animator.GetNormalizedTime(), 4);
    }

    [Fact]
    public void Only_clips_with_weight_fire_their_marks()
    {
        // Footsteps: each clip of the blend marks its own, and walking straight ahead only the forward ones fall.
        var tree = new BlendTree2D("X", "Y");
        foreach (var (clip, x, y) in new[] { ("idle", 0f, 0f), ("forward", 0f, 1f), ("left", -1f, 0f) })
            tree.Add(new AnimationClip(clip, 1f, looping: true).AddMark(0.5f, "Hit", clip), x, y);
        var c = new AnimatorController("steps");
        c.AddFloat("X");
        c.AddFloat("Y", 1f);
        c.baseLayer.AddState("move", tree);
        using var rig = Rig.Start(c);

        rig.Step(16);
        // The mark at 0.5 falls in frame 9, which covers 0.5 to 0.5625; one loop later that is
        // frame 16 + 9 = 25.
        Assert.Equal(new[] { "9:forward" }, rig.marks.entries);

        // Halfway between idle and forward both step, in the order the tree lists them.
        rig.animator.SetFloat("Y", 0.5f);
        rig.Step(16);
        Assert.Equal(new[] { "9:forward", "25:idle", "25:forward" }, rig.marks.entries);
    }

    /// <summary>
    /// Closeness cannot be hashed consistently, so both hash codes are constant and equality alone
    /// decides. For vectors the limit applies to the distance, not to each component.
    /// </summary>
    sealed class Tolerance(float epsilon) : IEqualityComparer<float>, IEqualityComparer<Vector3>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= epsilon;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;
        public int GetHashCode(float value) => 0;
        public int GetHashCode(Vector3 value) => 0;
    }
}
