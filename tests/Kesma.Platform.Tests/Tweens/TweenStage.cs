using System.Numerics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Tweens;

/// <summary>An empty live scene to tween things in, stepped at a fixed frame time.</summary>
internal static class TweenStage
{
    public static TestHost Start(double frameTime = TestHost.defaultFrameTime)
    {
        var host = TestHost.Start(static _ => { });
        host.frameTime = frameTime;
        return host;
    }

    public static SceneObject Object(string name, Vector3 position = default)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        return obj;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Degrees between two rotations, whichever sign each quaternion carries.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Min(1f, dot)) * 180f / MathF.PI;
    }
}
