using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// Looks ahead of its object for an island with a sphere cast and forgets it once it is too far. Nothing reads
/// what it finds; landing goes by the docks' triggers.
/// </summary>
public sealed class IslandFinder : Behaviour
{
    [Designer] public float lookRadius;
    [Designer] public float lookDistance;
    [Designer] public float maxDistanceFromIsland;

    /// <summary>The layers islands are on.</summary>
    [Designer] public int island;

    [Designer] public bool checkIslands;

    public ShipManager? shipManager;
    public Transform? islandFound;

    protected override void OnFirstFrame() => shipManager = ShipManager.instance;

    protected override void OnUpdate()
    {
        if (!checkIslands) return;
        if (PhysicsWorld.SphereCast(transform.position, lookRadius, transform.forward, out var hit, lookDistance, island))
            islandFound = hit.collider.transform;
        if (islandFound != null && Vector3.Distance(islandFound.position, transform.position) > maxDistanceFromIsland)
            islandFound = null;
    }
}
