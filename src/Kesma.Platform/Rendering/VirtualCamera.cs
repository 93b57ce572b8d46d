using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// A place the main camera may be driven to: its own pose, or a follow target plus an offset, aimed at an
/// optional look-at target. The live one with the highest priority drives the camera (see <see cref="CameraBrain"/>);
/// among equals the one switched on last wins.
/// </summary>
public sealed class VirtualCamera : Component
{
    [Designer] public int priority = 10;
    [Designer] public Transform? follow;
    [Designer] public Vector3 followOffset = new(0, 10, -8);
    [Designer] public Transform? lookAt;
    [Designer] public Vector3 lookAtOffset;

    /// <summary>Field of view while this camera drives; 0 leaves the camera's own.</summary>
    [Designer] public float fieldOfView;

    static long activationCounter;
    internal long activation;

    protected override void OnEnabled() => activation = ++activationCounter;

    /// <summary>Where this virtual camera would put the main camera now.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        position = follow != null ? follow.position + followOffset : transform.position;
        if (lookAt != null)
        {
            var dir = lookAt.position + lookAtOffset - position;
            rotation = dir.LengthSquared() > 1e-10f ? LookRotation.Create(Vector3.Normalize(dir), Vector3.UnitY) : transform.rotation;
        }
        else rotation = transform.rotation;
    }
}
