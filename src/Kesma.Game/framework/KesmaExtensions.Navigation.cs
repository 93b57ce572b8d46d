using System.Numerics;
using Kesma.Platform.Navigation;
using Kesma.Platform.Routines;

namespace Kesma.Game.Framework;

public static partial class KesmaExtensions
{
    /// <summary>
    /// True when the agent's object stands closer to the agent's destination than the square root of
    /// <paramref name="sqrMinimumDistance"/> (the comparison is of squares, strictly below).
    /// </summary>
    public static bool IsAtDestination(this NavAgent agent, float sqrMinimumDistance) =>
        Vector3.DistanceSquared(agent.transform.position, agent.destination) < sqrMinimumDistance;

    /// <summary>
    /// A wait for a routine that ends on the first frame at which <see cref="IsAtDestination"/> holds; like
    /// every condition wait, it is tested once per frame from the frame after the routine yields it.
    /// </summary>
    public static WaitCondition WaitUntilDestination(this NavAgent agent, float sqrMinimumDistance) =>
        Wait.Until(() => agent.IsAtDestination(sqrMinimumDistance));
}
