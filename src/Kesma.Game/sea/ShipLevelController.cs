using Kesma.Game.Economy;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>
/// Turns the ship's upgrade level into what exists at sea: the hull of the level (with its collider, which the
/// sailing camera follows) and the sea walls, of which a ship of level n has the first n open. Walls only open.
/// </summary>
public sealed class ShipLevelController : Behaviour
{
    /// <summary>Element n is the hull of level n; element 0 is never shown.</summary>
    [Designer] public List<SceneObject> shipMeshes = new();

    /// <summary>Parent of all hulls; inactive while no ship is built.</summary>
    [Designer] public SceneObject meshHolder = null!;

    /// <summary>The walls that the ship levels open, in order.</summary>
    [Designer] public InvisibleWall[] invisibleWalls = [];

    public UpgradesManager upgradesManager = null!;

    /// <summary>The level last read; 0 while no ship is built.</summary>
    public int shipLevel;

    /// <summary>The capsule collider of the active hull, or none while no ship is built.</summary>
    public CapsuleCollider? activeCollider;

    protected override void OnFirstFrame()
    {
        upgradesManager = UpgradesManager.instance;
        upgradesManager.UpgradeableLevelChanged += CheckShipLevel;
        shipLevel = upgradesManager.GetLevel(UpgradeableType.Ship);
        if (shipLevel == 0) meshHolder.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (upgradesManager != null) upgradesManager.UpgradeableLevelChanged -= CheckShipLevel;
    }

    public void CheckShipLevel()
    {
        shipLevel = upgradesManager.GetLevel(UpgradeableType.Ship);
        foreach (var hull in shipMeshes) hull?.SetActive(false);
        if (shipLevel <= 0) return;

        meshHolder.SetActive(true);
        // A level past the last hull keeps the last one rather than showing none.
        var index = Math.Min(shipLevel, shipMeshes.Count - 1);
        if (index >= 1)
        {
            var hull = shipMeshes[index];
            hull.SetActive(true);
            activeCollider = hull.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        }

        var open = Math.Min(shipLevel, invisibleWalls.Length);
        for (var i = 0; i < open; i++)
        {
            var wall = invisibleWalls[i];
            wall.wallMesh.sceneObject.SetActive(false);
            wall.wallCollider.enabled = false;
        }
    }
}
