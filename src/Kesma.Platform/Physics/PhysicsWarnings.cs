using Kesma.Platform.Services;

namespace Kesma.Platform.Physics;

/// <summary>
/// One-line reports of bad input that physics refused or clamped. They go to the platform log as
/// "[warning] physics: ...". Checks that run every step warn once per offender (the caller keeps the flag and
/// builds the message only when it is down), so a bad value does not flood the log at fifty lines a second.
/// </summary>
internal static class PhysicsWarnings
{
    public static void Warn(string message) => Log.Warning("physics: " + message);

    public static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(System.Numerics.Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
