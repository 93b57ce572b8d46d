/*
 * Walks by handing its NavAgent one destination at a time: pointB on the first frame, then the
 * other point whenever an update finds the walker close enough to the current one.
 */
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
        var target = towardsB ? pointB : pointA;
        var offset = transform.position - target;
        // Height is ignored, so being within 0.3 on the ground counts as arriving.
        offset.Y = 0f;
        if (offset.Length() > 0.3f) return;
        arrivals++;
        towardsB = !towardsB;
        agent.SetDestination(towardsB ? pointB : pointA);
    }
}
