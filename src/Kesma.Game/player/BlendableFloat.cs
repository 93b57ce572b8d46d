/*
 * Eases a float by KesmaUtilities.Decay; the inherited Blend supplies dt and raises negative
 * smoothing to 0 first.
 */
using Kesma.Game.Framework;

namespace Kesma.Game.Player;

public sealed class BlendableFloat : BaseBlendable<float>
{
    public override void DoBlend(float dt) => currentValue = KesmaUtilities.Decay(currentValue, targetValue, smoothing, dt);
}
