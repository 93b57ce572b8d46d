using System.Numerics;
using Kesma.Content.Characters;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>Stage one walked at steady speeds: a foot on the ground stays where it was put down.</summary>
[Collection("Serial")]
public sealed class FootContactTests
{
    /// <summary>How far a foot in contact may slip over the ground, in units (5 cm).</summary>
    const float slipAllowed = 0.05f;

    public static TheoryData<float> Pushes => [0.18f, 0.35f, 0.55f, 0.8f, 1f];

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_foot_in_contact_slips_no_more_than_five_centimetres_at_any_walking_speed(float push)
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(5);
        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        t.Step();

        // Screen up walks north from the landing beach, over open ground.
        var start = t.Pixels(0.5f, 0.3f);
        t.FingerDown(start);
        t.Step(2);
        t.FingerMove(start + new Vector2(0f, push * 0.06f * Screen.width));
        t.StepSeconds(0.8); // up to speed, and the blend settled

        var mover = AgentMover.instance;
        var mesh = NavigationSystem.current!.GetMesh(0)!;
        var feet = new[] { mover.transform.FindDeep(CharacterBones.footLeft)!, mover.transform.FindDeep(CharacterBones.footRight)! };
        var contactStart = new Vector3?[2];
        var worst = 0f;
        var contactFrames = new int[2];
        var speeds = new List<float>();
        const int frames = 60;
        for (int frame = 0; frame < frames; frame++)
        {
            t.Step();
            speeds.Add(mover.currentVelocity.Length());
            var heights = new float[2];
            for (int f = 0; f < 2; f++)
            {
                Assert.True(mesh.TryGetHeight(feet[f].position, NavArea.All, out var ground));
                heights[f] = feet[f].position.Y - ground;
            }
            for (int f = 0; f < 2; f++)
            {
                // In contact: the lower foot, its sole at the ground (a little sunk is still down).
                var down = heights[f] <= heights[1 - f] && heights[f] <= CharacterMeshes.soleDepth + 0.02f;
                if (!down)
                {
                    contactStart[f] = null;
                    continue;
                }
                contactFrames[f]++;
                var at = feet[f].position;
                contactStart[f] ??= at;
                var slip = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(contactStart[f]!.Value.X, contactStart[f]!.Value.Z));
                worst = MathF.Max(worst, slip);
            }
        }
        t.FingerUp();

        Assert.True(speeds.Min() > 0.5f && speeds.Max() - speeds.Min() < 0.05f, $"not a steady walk: {speeds.Min()}..{speeds.Max()}");
        // Each foot spends a fair share of the stride down; the ground under it barely moves.
        Assert.All(contactFrames, n => Assert.True(n > frames / 4, $"a foot was down only {n} of {frames} frames"));
        Assert.True(worst <= slipAllowed, $"at {speeds.Average():0.00} units/s a foot in contact slipped {worst * 100f:0.0} cm");
    }
}
