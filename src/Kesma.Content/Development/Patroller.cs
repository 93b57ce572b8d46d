using System.Numerics;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>A test-bench walker: goes back and forth between two points on its navigation agent.</summary>
public sealed class Patroller : Component
{
    [Designer] public Vector3 pointA;
    [Designer] public Vector3 pointB;

    NavAgent agent = null!;
    bool towardsB = true;

    public int arrivals { get; private set; }

    protected override void OnFirstFrame()
    {
        agent = GetComponent<NavAgent>()!;
        agent.SetDestination(pointB);
    }

    protected override void OnUpdate()
    {
        if (agent.hasPath && agent.remainingDistance > 0.2f) return;
        arrivals++;
        towardsB = !towardsB;
        agent.SetDestination(towardsB ? pointB : pointA);
    }
}
