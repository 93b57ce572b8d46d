using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Navigation;

namespace Kesma.Game.Player;

/// <summary>Projects points onto the land's walkable surface.</summary>
public sealed class NavMeshManager : MonoSingleton<NavMeshManager>
{
    const float projectionReach = 2f;
    const int landAgents = 0;

    /// <summary>The nearest walkable point within 2 units (any area), or the point itself when there is none.</summary>
    public Vector3 ProjectToNavmesh(Vector3 position) =>
        NavigationSystem.SamplePosition(position, projectionReach, NavArea.All, landAgents, out var hit) ? hit.position : position;
}
