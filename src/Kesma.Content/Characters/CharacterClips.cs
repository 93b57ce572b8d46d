using System.Numerics;
using Kesma.Platform.Animation;
using B = Kesma.Content.Characters.CharacterBones;

namespace Kesma.Content.Characters;

/// <summary>
/// The character's motion, keyed in code. Rotations are Euler degrees in the bone's parent space; a limb hangs
/// along −y, so a negative x turn swings it forward and a positive z turn swings it towards +x. Cycles are
/// sampled at many keys and end on their first key, so loops have no seam.
/// <para>
/// The locomotion clips (idle and the four walks) are blended by speed, and a blend plays its clips at one
/// shared pace whose length is the mean of theirs. So all of them are one length, <see cref="locomotionLength"/>,
/// holding a whole number of strides: then every blend steps at the same cadence, and as the blend's stride
/// shortens in proportion to the walk's weight (that is, to the speed), the stride keeps pace with the ground.
/// A foot in contact moves back under the hips at exactly <see cref="walkSpeed"/> in the full walk, at a steady
/// rate from its reach forward to its reach back, and stays flat on the ground while it does.
/// </para>
/// </summary>
public static class CharacterClips
{
    /// <summary>Where the hips sit when the character stands: feet flat on the ground.</summary>
    public static readonly Vector3 hipsRest = new(0, 0.72f, 0);

    /// <summary>The ground speed the full walk is built for: its feet keep pace with it.</summary>
    public const float walkSpeed = 6f;

    /// <summary>One stride of each leg: a quick, bouncy toy scurry on short straight legs.</summary>
    public const float walkCycle = 0.26f;

    /// <summary>Strides in one pass of a locomotion clip, so idle has time for a slow breath.</summary>
    public const int stridesPerPass = 8;

    public const float locomotionLength = walkCycle * stridesPerPass;

    /// <summary>How far ahead of (and behind) the hip a foot in contact reaches: a quarter of a stride's ground.</summary>
    public const float reach = walkSpeed * walkCycle / 4f;

    /// <summary>How high a swinging foot lifts at the middle of its swing.</summary>
    public const float footLift = 0.09f;

    /// <summary>Where the legs hang from the hips.</summary>
    public static readonly Vector3 legRestLeft = new(-0.13f, -0.02f, 0), legRestRight = new(0.13f, -0.02f, 0);

    public const float sweepLength = 0.6f;
    public const float shootLength = 0.5f;

    // Fractions of a pass at which the action clips call the game: the damage window of a swing is the fast
    // part of the arc in front of the body; the shot leaves at the top of the aim, the shot ends at the recoil's end.
    public const float sweepOpensAt = 0.35f;
    public const float sweepClosesAt = 0.7f;
    public const float shotAt = 0.4f;
    public const float shotEndsAt = 0.9f;

    /// <summary>Keys per cycle: enough that the steady slide of a planted foot stays straight between them.</summary>
    const int keysPerStride = 16;

    /// <summary>Standing: slow breathing through the chest and arms, once a pass; legs straight, feet flat.</summary>
    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("idle", locomotionLength, looping: true);
        Cycle(clip, locomotionLength, phase =>
        {
            var s = MathF.Sin(phase);
            return new Pose
            {
                hipsHeight = hipsRest.Y + 0.006f * (1f + MathF.Cos(phase)),
                spine = new(2f + 1.5f * s, 0, 0),
                head = new(-1.5f * s, 0, 0),
                armLeft = new(0, 0, -5f - 2f * s),
                armRight = new(0, 0, 5f + 2f * s),
            };
        });
        return clip;
    }

    /// <summary>
    /// Walking forwards (<paramref name="direction"/> 1) or backwards (−1). Each leg spends half a stride on the
    /// ground, its foot sliding back under the hips at a steady pace and held flat, and half in the air,
    /// swinging forward with a lift. The legs have no knees, so the hips ride on the leg in contact: highest
    /// with it upright, lower as it reaches out, a bouncy toy walk whose feet neither sink nor slip. Arms and
    /// chest swing against the legs.
    /// </summary>
    public static AnimationClip Walk(int direction)
    {
        var clip = new AnimationClip(direction > 0 ? "walk forward" : "walk back", locomotionLength, looping: true);
        float d = MathF.Sign(direction);
        const float armSwing = 28f, chestTwist = 7f;
        Strides(clip, u =>
        {
            // Walking backwards is walking forwards with time running the other way.
            var uLeft = d > 0 ? u : 1f - u;
            var left = Step(uLeft);
            var right = Step((uLeft + 0.5f) % 1f);
            var stance = left.lift == 0f ? left : right;
            var sway = left.forward / reach; // 1 with the left foot ahead, −1 with it behind
            return new Pose
            {
                hipsHeight = HipsOver(stance.forward),
                spine = new(d > 0 ? 5f : -3f, -chestTwist * sway, 0),
                head = new(0, chestTwist * 0.6f * sway, 0),
                legLeft = LegAt(left.forward, 0f),
                legRight = LegAt(right.forward, 0f),
                footLeft = -LegAt(left.forward, 0f),
                footRight = -LegAt(right.forward, 0f),
                liftLeft = left.lift,
                liftRight = right.lift,
                armLeft = new(armSwing * sway, 0, -6f),
                armRight = new(-armSwing * sway, 0, 6f),
            };
        });
        return clip;
    }

    /// <summary>Side-stepping towards +x (<paramref name="side"/> 1) or −x (−1): the legs open and close, the body leans in.</summary>
    public static AnimationClip Strafe(int side)
    {
        var clip = new AnimationClip(side > 0 ? "strafe right" : "strafe left", locomotionLength, looping: true);
        float k = MathF.Sign(side);
        Strides(clip, u =>
        {
            var s = MathF.Sin(u * MathF.Tau);
            // The leading leg reaches further than the trailing one; both open and close together, never crossing.
            float lead = 8f + 14f * s, trail = 5f + 9f * s;
            float right = k > 0 ? lead : trail, left = k > 0 ? trail : lead;
            var legLeft = new Vector3(-8f * s, 0, -left);
            var legRight = new Vector3(8f * s, 0, right);
            return new Pose
            {
                hipsHeight = 0.71f + 0.02f * (1f + MathF.Cos(2f * u * MathF.Tau)),
                hips = new(0, 10f * k, 0),
                spine = new(2f, -6f * k, -5f * k),
                head = new(0, -4f * k, 4f * k),
                legLeft = legLeft,
                legRight = legRight,
                footLeft = -legLeft,
                footRight = -legRight,
                armLeft = new(6f * s, 0, -10f - 4f * s),
                armRight = new(-6f * s, 0, 10f + 4f * s),
            };
        });
        return clip;
    }

    /// <summary>
    /// One leg's place at a point <paramref name="u"/> (0 to 1) of its stride: how far ahead of the hip its
    /// ankle is, and how high the foot is lifted. On the ground for the first half, moving back at a steady
    /// pace; in the air for the second, swinging forward.
    /// </summary>
    static (float forward, float lift) Step(float u)
    {
        if (u < 0.5f) return (reach * (1f - 4f * u), 0f);
        var swing = (u - 0.5f) * 2f;
        return (-reach * MathF.Cos(MathF.PI * swing), footLift * MathF.Sin(MathF.PI * swing));
    }

    /// <summary>The leg's turn that puts its ankle <paramref name="forward"/> ahead of the hip (sideways: <paramref name="outward"/> degrees).</summary>
    static Vector3 LegAt(float forward, float outward) =>
        new(-MathF.Asin(Math.Clamp(forward / CharacterMeshes.legLength, -1f, 1f)) * (180f / MathF.PI), 0, outward);

    /// <summary>The hips' height that keeps the sole of a leg in contact, its ankle <paramref name="forward"/> ahead, on the ground.</summary>
    static float HipsOver(float forward) =>
        hipsRest.Y - CharacterMeshes.legLength + MathF.Sqrt(CharacterMeshes.legLength * CharacterMeshes.legLength - forward * forward);

    /// <summary>
    /// The right hand's turn in a swing that takes the tool out of its carry: the handle runs on out along the
    /// arm, so the head leads at the end of the reach, and the working side faces the way the swing goes (to
    /// the body's left): in the arm's space the tool's +y goes to −y and its +z to −x.
    /// </summary>
    static readonly Quaternion swingGrip =
        new Quaternion(MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f), 0f) * Quaternion.Inverse(PlayerCharacter.toolSocketRotation);

    /// <summary>
    /// A tool swing from the right shoulder across the front to the left, and back to the wind-up: one chop per
    /// pass, the damage window open while the arc crosses the front.
    /// </summary>
    public static AnimationClip Sweep()
    {
        var clip = new AnimationClip("sweep", sweepLength, looping: true);
        // (time fraction, chest yaw, arm pitch, arm yaw)
        (float at, float chest, float pitch, float yaw)[] arc =
        [
            (0f, 30f, -75f, 45f),
            (0.3f, 42f, -70f, 68f),   // the wind-up: a beat of anticipation
            (0.45f, 5f, -86f, 5f),
            (0.6f, -30f, -80f, -50f),
            (0.75f, -42f, -70f, -72f), // follow-through
            (1f, 30f, -75f, 45f),
        ];
        foreach (var (at, chest, pitch, yaw) in arc)
        {
            float t = at * sweepLength;
            clip.AddRotationKeyEuler(B.spine, t, new Vector3(6f, chest, 0));
            clip.AddRotationKeyEuler(B.head, t, new Vector3(0, -chest * 0.6f, 0));
            clip.AddRotationKeyEuler(B.armRight, t, new Vector3(pitch, yaw, 0));
            clip.AddRotationKey(B.handRight, t, swingGrip);
            clip.AddRotationKeyEuler(B.armLeft, t, new Vector3(-25f + chest * 0.3f, 0, -18f));
        }
        clip.AddMark(sweepOpensAt * sweepLength, "AttackStarted");
        clip.AddMark(sweepClosesAt * sweepLength, "AttackEnded");
        return clip;
    }

    /// <summary>Aiming along +z with the right arm; the shot kicks the arm up and it settles before the next one.</summary>
    public static AnimationClip Shoot()
    {
        var clip = new AnimationClip("shoot", shootLength, looping: true);
        (float at, float pitch)[] aim = [(0f, -88f), (shotAt, -88f), (0.5f, -112f), (0.7f, -95f), (1f, -88f)];
        foreach (var (at, pitch) in aim)
        {
            float t = at * shootLength;
            clip.AddRotationKeyEuler(B.armRight, t, new Vector3(pitch, -6f, 0));
            clip.AddRotationKeyEuler(B.handRight, t, new Vector3(-20f + (pitch + 88f) * -0.3f, 0, 0));
            clip.AddRotationKeyEuler(B.spine, t, new Vector3(2f - (pitch + 88f) * 0.15f, -12f, 0));
            clip.AddRotationKeyEuler(B.head, t, new Vector3(0, 12f, 0));
            clip.AddRotationKeyEuler(B.armLeft, t, new Vector3(-10f, 0, -12f));
        }
        clip.AddMark(shotAt * shootLength, "Shoot");
        clip.AddMark(shotEndsAt * shootLength, "ShootEnded");
        return clip;
    }

    /// <summary>Both arms reach forward, dip and pull back to the chest, the body rocking with the stroke.</summary>
    public static AnimationClip Row()
    {
        const float length = 1.2f;
        var clip = new AnimationClip("row", length, looping: true);
        Cycle(clip, length, phase =>
        {
            var c = MathF.Cos(phase); // 1 at the catch (reaching), −1 at the finish (pulled in)
            var reach = -48f - 25f * c;
            return new Pose
            {
                keysHips = false,
                keysLegs = false,
                spine = new(6f + 14f * c, 0, 0),
                head = new(-4f - 10f * c, 0, 0),
                armLeft = new(reach, 0, 12f),
                armRight = new(reach, 0, -12f),
                handLeft = new(30f * c, 0, 0),
                handRight = new(30f * c, 0, 0),
            };
        });
        return clip;
    }

    /// <summary>Sitting on the ground (a seat in a boat, a rest): legs out in front, hands on the knees.</summary>
    public static AnimationClip Sit()
    {
        var clip = new AnimationClip("sit", 1f, looping: true);
        var pose = new Pose
        {
            hipsHeight = 0.3f,
            spine = new(-6f, 0, 0),
            legLeft = new(-84f, 0, -6f),
            legRight = new(-84f, 0, 6f),
            armLeft = new(-38f, 0, -8f),
            armRight = new(-38f, 0, 8f),
        };
        pose.Key(clip, 0f);
        pose.Key(clip, 1f);
        return clip;
    }

    /// <summary>Falling onto the back and lying there with the arms spread; it plays once and holds.</summary>
    public static AnimationClip Death()
    {
        const float length = 0.6f;
        var clip = new AnimationClip("death", length);
        new Pose().Key(clip, 0f);
        new Pose { hipsHeight = 0.6f, hips = new(-30f, 0, 0), spine = new(-10f, 0, 0), armLeft = new(-40f, 0, -30f), armRight = new(-40f, 0, 30f) }.Key(clip, 0.25f);
        var lying = new Pose
        {
            hipsHeight = 0.27f,
            hips = new(-88f, 0, 0),
            spine = new(-4f, 0, 0),
            head = new(8f, 18f, 0),
            legLeft = new(6f, 0, -8f),
            legRight = new(2f, 0, 10f),
            armLeft = new(-10f, 0, -75f),
            armRight = new(-10f, 0, 75f),
        };
        lying.Key(clip, 0.5f);
        lying.Key(clip, length);
        return clip;
    }

    /// <summary>Keys a looping cycle from a pose function of its phase (0 to 2π), ending on the first key.</summary>
    static void Cycle(AnimationClip clip, float length, Func<float, Pose> poseAt)
    {
        for (int k = 0; k <= keysPerStride; k++)
        {
            float u = k == keysPerStride ? 0f : k / (float)keysPerStride;
            poseAt(u * MathF.Tau).Key(clip, k / (float)keysPerStride * length);
        }
    }

    /// <summary>Keys <see cref="stridesPerPass"/> identical strides from a pose function of the stride's progress (0 to 1).</summary>
    static void Strides(AnimationClip clip, Func<float, Pose> poseAt)
    {
        int keys = keysPerStride * stridesPerPass;
        for (int k = 0; k <= keys; k++)
        {
            float u = (k % keysPerStride) / (float)keysPerStride;
            poseAt(u).Key(clip, k / (float)keys * locomotionLength);
        }
    }

    /// <summary>One whole-body pose; the locomotion clips key every bone they name, so blends never fall through to rest.</summary>
    struct Pose
    {
        public Pose() { }

        public float hipsHeight = hipsRest.Y;
        public Vector3 hips, spine, head, armLeft, armRight, legLeft, legRight, footLeft, footRight;
        public float liftLeft, liftRight;
        public Vector3? handLeft, handRight;
        public bool keysHips = true;
        public bool keysLegs = true;

        public readonly void Key(AnimationClip clip, float t)
        {
            if (keysHips)
            {
                clip.AddPositionKey(B.hips, t, hipsRest with { Y = hipsHeight });
                clip.AddRotationKeyEuler(B.hips, t, hips);
            }
            if (keysLegs)
            {
                clip.AddRotationKeyEuler(B.legLeft, t, legLeft);
                clip.AddRotationKeyEuler(B.legRight, t, legRight);
                clip.AddPositionKey(B.legLeft, t, legRestLeft + new Vector3(0, liftLeft, 0));
                clip.AddPositionKey(B.legRight, t, legRestRight + new Vector3(0, liftRight, 0));
                clip.AddRotationKeyEuler(B.footLeft, t, footLeft);
                clip.AddRotationKeyEuler(B.footRight, t, footRight);
            }
            clip.AddRotationKeyEuler(B.spine, t, spine);
            clip.AddRotationKeyEuler(B.head, t, head);
            clip.AddRotationKeyEuler(B.armLeft, t, armLeft);
            clip.AddRotationKeyEuler(B.armRight, t, armRight);
            if (handLeft is { } hl) clip.AddRotationKeyEuler(B.handLeft, t, hl);
            if (handRight is { } hr) clip.AddRotationKeyEuler(B.handRight, t, hr);
        }
    }
}
