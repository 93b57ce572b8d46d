using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Sits on the main camera and hands it to the live virtual camera with the highest priority. A change of
/// virtual camera blends from where the camera was to the new one's moving pose over <see cref="blendTime"/>
/// with a cubic ease in and out, so cuts never jar. Runs after every other after-update, once the follow
/// targets have moved.
/// </summary>
[ExecutionOrder(100_000)]
public sealed class CameraBrain : Component
{
    [Designer] public float blendTime = 1f;

    VirtualCamera? liveCamera;
    Vector3 blendFromPosition;
    Quaternion blendFromRotation = Quaternion.Identity;
    float blendFromFov;
    float blendElapsed;
    bool blending;

    public VirtualCamera? activeVirtualCamera => liveCamera;
    public bool isBlending => blending;

    protected override void OnAfterUpdate() => Drive(Time.frameTime);

    /// <summary>Picks the virtual camera to follow and moves the camera by one frame of <paramref name="dt"/> seconds.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Drive(float dt)
    {
        var best = Choose();
        var cam = GetComponent<Camera>();
        if (best == null) { liveCamera = null; return; }
        if (!ReferenceEquals(best, liveCamera))
        {
            var first = liveCamera == null && !hasDriven;
            liveCamera = best;
            blendFromPosition = transform.position;
            blendFromRotation = transform.rotation;
            blendFromFov = cam?.fieldOfView ?? 0f;
            blendElapsed = 0f;
            // The very first camera of a scene is a start, not a cut: no blend from wherever the camera was built.
            blending = !first && blendTime > 0f;
        }
        hasDriven = true;
        best.GetPose(out var pos, out var rot);
        var fov = best.fieldOfView > 0 ? best.fieldOfView : cam?.fieldOfView ?? 0f;
        if (blending)
        {
            blendElapsed += dt;
            var t = Math.Clamp(blendElapsed / blendTime, 0f, 1f);
            var e = t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            pos = Vector3.Lerp(blendFromPosition, pos, e);
            rot = Quaternion.Slerp(blendFromRotation, rot, e);
            fov = blendFromFov + (fov - blendFromFov) * e;
            if (t >= 1f) blending = false;
        }
        transform.SetPositionAndRotation(pos, rot);
        if (cam != null && fov > 0) cam.fieldOfView = fov;
    }

    bool hasDriven;

    VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        foreach (var v in SceneManager.GetSet<VirtualCamera>())
        {
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.activation > best.activation)) best = v;
        }
        return best;
    }
}
