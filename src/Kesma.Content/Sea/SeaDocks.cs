using System.Numerics;
using Kesma.Content.Islands;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// The landing places at sea: at each dock of the sea layout, its trigger over the deck and the berth, the
/// point the ship parks on and the point the character lands on. The decks are the islands' own art.
/// </summary>
public static class SeaDocks
{
    /// <summary>
    /// How high each dock's trigger reaches above the layout's box: enough to hold the boarding hop, so a
    /// character hopping aboard inside a dock never leaves it and comes back in on the way.
    /// </summary>
    public const float hopRoom = ShipManager.hopHeight + 1f;

    public static Dock[] Build(SceneBuilder scene, IReadOnlyList<SeaDock> docks)
    {
        var root = scene.Object("docks");
        var result = new Dock[docks.Count];
        for (var i = 0; i < docks.Count; i++) result[i] = Build(scene, root, docks[i]);
        return result;
    }

    public static Dock Build(SceneBuilder scene, SceneObject parent, SeaDock data)
    {
        var o = scene.Object($"dock {data.island}", data.foot, parent);
        o.transform.eulerAngles = new Vector3(0f, data.yawDegrees, 0f);

        var area = scene.Object($"dock {data.island} area", parent: parent);
        area.transform.position = data.triggerCentre + new Vector3(0f, hopRoom / 2f, 0f);
        area.transform.eulerAngles = new Vector3(0f, data.yawDegrees, 0f);
        area.transform.SetParent(o.transform, worldPositionStays: true);
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = data.triggerSize + new Vector3(0f, hopRoom, 0f);
        area.AddComponent<PlayerCollisionSignaller>();

        var park = scene.Object($"dock {data.island} park", parent: parent);
        park.transform.position = data.shipParkPoint;
        park.transform.eulerAngles = new Vector3(0f, data.shipParkYawDegrees, 0f);
        park.transform.SetParent(o.transform, worldPositionStays: true);
        var land = scene.Object($"dock {data.island} land", parent: parent);
        land.transform.position = data.playerLandPoint;
        land.transform.SetParent(o.transform, worldPositionStays: true);


        var dock = o.AddComponent<Dock>();
        dock.shipParkPoint = park.transform;
        dock.playerLandPoint = land.transform;
        dock.offsetPoint = park.transform;
        return dock;
    }
}
