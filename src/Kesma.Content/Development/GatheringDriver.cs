using Kesma.Game.Combat;
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Swings for the gathering tester until the player's own attacks do: every so often the next gatherable in
/// turn takes a hit of the driver's damage, so trees break and pieces fly, and a rock too hard for it shows
/// its sign.
/// </summary>
public sealed class GatheringDriver : Behaviour
{
    [Designer] public float delay = 0.8f;
    [Designer] public float interval = 0.6f;
    [Designer] public float damage;
    [Designer] public List<BaseGatherable> targets = new();

    float next;
    int turn;

    protected override void OnFirstFrame() => next = Time.gameTime + delay;

    protected override void OnUpdate()
    {
        if (targets.Count == 0 || Time.gameTime < next) return;
        next += interval;
        targets[turn++ % targets.Count].TakeDamage(damage);
    }
}
