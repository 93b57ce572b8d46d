using System.Numerics;

namespace Kesma.Game.Player;

public sealed class BlendableQuaternion : BaseBlendable<Quaternion>
{
    public BlendableQuaternion()
    {
        currentValue = Quaternion.Identity;
        targetValue = Quaternion.Identity;
    }

    /// <summary>Spherical interpolation by the fraction smoothing × dt, clamped to [0, 1].</summary>
    public override void DoBlend(float dt) =>
        currentValue = Quaternion.Slerp(currentValue, targetValue, Math.Clamp(smoothing * dt, 0f, 1f));
}
