using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Gives a ball's effects their bursts each time the ball is spawned, from bursts shared by every ball: the
/// pool would otherwise copy each burst anew at every spawn.
/// </summary>
public sealed class NavalBallEffects : Behaviour
{
    [Designer] public ParticleEffect spray = null!;
    [Designer] public ParticleEffect fire = null!;
    [Designer] public ParticleEffect smoke = null!;

    protected override void OnCreate()
    {
        Give(spray, NavalCannonballs.spray);
        Give(fire, NavalCannonballs.fire);
        Give(smoke, NavalCannonballs.smoke);
    }

    static void Give(ParticleEffect effect, ParticleBurst burst)
    {
        effect.bursts.Clear();
        effect.bursts.Add(burst);
    }
}
