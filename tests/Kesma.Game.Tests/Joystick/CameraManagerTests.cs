/*
 * Checks two duties of CameraManager: turning screen input into a direction on the ground as seen
 * from the camera, and playing the confetti when a game is won. Scene builds a camera with a
 * chosen rotation and wires it to the manager along with a particle effect.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Game.Tests.Joystick;

[Collection("Serial")]
public sealed class CameraManagerTests
{
    static TestHost Scene(Vector3 euler) => TestHost.Start(s =>
    {
        s.Object("gm").AddComponent<GameManager>();
        var cam = s.Object("camera");
        cam.transform.eulerAngles = euler;
        var camera = cam.AddComponent<Camera>();
        var manager = s.Object("cameras").AddComponent<CameraManager>();
        manager.mainCam = camera;
        var confetti = s.Object("confetti").AddComponent<ParticleEffect>();
        // Without this the effect could already be playing before the win, and the test could not
        // tell the two apart.
        confetti.playOnEnable = false;
        manager.confetti = confetti;
    });

    /// <summary>
    /// Rows are camera angles in degrees, screen input and expected ground direction. A 50° tilt
    /// does not shorten the result: up gives length 1, not cos 50° ≈ 0.64. Straight down, the view
    /// has no forward part along the ground, so the up input adds nothing.
    /// </summary>
    public static TheoryData<Vector3, Vector2, Vector3> Cases => new()
    {
        { new Vector3(50, 0, 0), new Vector2(0, 1), new Vector3(0, 0, 1) },   // looking down at 50°: up is away over the ground
        { new Vector3(50, 0, 0), new Vector2(1, 0), new Vector3(1, 0, 0) },
        { new Vector3(50, 90, 0), new Vector2(0, 1), new Vector3(1, 0, 0) },  // turned to face +x
        { new Vector3(90, 0, 0), new Vector2(0.5f, 1), new Vector3(0.5f, 0, 0) }, // straight down: only the right part
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Screen_input_becomes_a_ground_direction_seen_from_the_camera(Vector3 euler, Vector2 input, Vector3 expected)
    {
        using var t = Scene(euler);
        var g = CameraManager.instance.ConvertToCameraRelativeInput(input);
        Assert.True(Vector3.Distance(expected, g) < 1e-3f, $"got {g}");
    }

    [Fact]
    public void Winning_plays_the_confetti()
    {
        using var t = Scene(new Vector3(50, 0, 0));
        t.Step();
        var confetti = CameraManager.instance.confetti!;
        Assert.False(confetti.isPlaying);
        GameManager.instance.EndGame(true);
        Assert.True(confetti.isPlaying);
    }
}
