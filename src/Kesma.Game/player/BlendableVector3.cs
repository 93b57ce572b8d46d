/*
 * Eases a vector by KesmaUtilities.Decay; calling DoBlend directly skips Blend's floor on
 * smoothing and its choice of clock.
 */
using System.Numerics;
using Kesma.Game.Framework;

namespace Kesma.Game.Player;

public sealed class BlendableVector3 : BaseBlendable<Vector3>
{
    public override void DoBlend(float dt) => currentValue = KesmaUtilities.Decay(currentValue, targetValue, smoothing, dt);
}
