using System.Numerics;
using Kesma.Platform.Animation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Animation;

/// <summary>
/// A small character for animation tests: "rig" carries the animator and a mark log, with the bones
/// hips > spine > (arm, head) and hips > leg below it. Frames are 1/16 s, so clip times stay exact.
/// </summary>
internal sealed class Rig : IDisposable
{
    public const float frame = 0.0625f;

    Rig(TestHost host)
    {
        this.host = host;
        root = host.Find("rig");
        animator = root.GetComponent<Animator>()!;
        marks = root.GetComponent<MarkLog>()!;
    }

    public TestHost host { get; }
    public SceneObject root { get; }
    public Animator animator { get; }
    public MarkLog marks { get; }

    public static Rig Start(AnimatorController controller, Action<SceneObject>? extra = null)
    {
        var host = TestHost.Start(s =>
        {
            var rig = Build(s, "rig", controller);
            extra?.Invoke(rig);
        });
        host.frameTime = frame;
        return new Rig(host);
    }

    public static SceneObject Build(SceneBuilder s, string name, AnimatorController controller, Vector3 position = default)
    {
        var rig = s.Object(name, position);
        var hips = s.Object("hips", parent: rig);
        var spine = s.Object("spine", parent: hips);
        s.Object("arm", parent: spine);
        s.Object("head", parent: spine);
        s.Object("leg", parent: hips);
        rig.AddComponent<Animator>().controller = controller;
        rig.AddComponent<MarkLog>();
        return rig;
    }

    public Transform Bone(string name) => root.transform.FindDeep(name)!;

    public void Step(int frames = 1) => host.Step(frames);

    public void Dispose() => host.Dispose();

    // ----- clips -----

    /// <summary>A clip that holds one position per bone for its whole length.</summary>
    public static AnimationClip Hold(string name, float length, bool looping, params (string bone, Vector3 position)[] pose)
    {
        var clip = new AnimationClip(name, length, looping);
        foreach (var (bone, position) in pose)
        {
            clip.AddPositionKey(bone, 0f, position);
            clip.AddPositionKey(bone, length, position);
        }
        return clip;
    }

    /// <summary>A clip that holds one turn about y (degrees) per bone.</summary>
    public static AnimationClip Turn(string name, float length, params (string bone, float yawDegrees)[] pose)
    {
        var clip = new AnimationClip(name, length, looping: true);
        foreach (var (bone, yaw) in pose) clip.AddRotationKeyEuler(bone, 0f, new Vector3(0f, yaw, 0f));
        return clip;
    }

    public static float YawOf(Quaternion q) => EulerAngles.FromQuaternion(q).Y;

    /// <summary>Compares where two turns take the forward axis, since q and -q are the same turn.</summary>
    public static void AssertTurnedBy(float expectedYawDegrees, Quaternion actual)
    {
        var expected = EulerAngles.ToQuaternion(new Vector3(0f, expectedYawDegrees, 0f));
        var gap = Vector3.Distance(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual));
        Assert.True(gap < 1e-4f, $"expected a turn of {expectedYawDegrees} degrees, got {YawOf(actual)}");
    }
}
