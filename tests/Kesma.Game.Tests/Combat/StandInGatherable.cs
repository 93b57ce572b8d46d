using Kesma.Game.Combat;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Tests.Combat;

/// <summary>A tree or rock as attacks see it: it names its tool and counts the blows it takes.</summary>
public sealed class StandInGatherable : Behaviour, IHitable
{
    public HandPropType tool = HandPropType.Axe;
    public bool valid = true;
    public readonly List<float> blows = new();

    public bool IsValidTarget() => valid;

    public bool TakeDamage(float damage)
    {
        blows.Add(damage);
        return false;
    }

    public Transform GetTransform() => transform;

    public HandPropType GetHandPropType() => tool;
}
