using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Sea;

/// <summary>A ship sensor that was laid out but never switched on: it holds its settings and looks for nothing.</summary>
public sealed class ShipFinder : Behaviour
{
    [Designer] public Vector3 shipFindSensor;
    [Designer] public float shipLookRadius;
    [Designer] public float shipLookDistance;
    [Designer] public int shipLayer;

    protected override void OnUpdate() { }

    public void FindShip() { }
}
