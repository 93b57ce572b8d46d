using System.Numerics;
using Kesma.Content.Audio;
using Kesma.Content.Balance;
using Kesma.Content.Islands;
using Kesma.Content.Props;
using Kesma.Game.Economy;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Trading;

/// <summary>
/// The island's traders at the places the island keeps for them: the trading post's stall, whose counter
/// opens the panel of offers when the player steps up to it, and the main trader standing south of it, whose
/// exchanges show while the player is near. Both block walking and stand on a contact shadow.
/// </summary>
public static class TradingPost
{
    public const string tradingPostPoint = "trading post";
    public const string mainTraderPoint = "main trader";

    /// <summary>The stall faces west, where the paths from the landing beach and the forest meet it.</summary>
    public const float stallYaw = 90f;

    /// <summary>Where the player stands to trade, in the stall's own space: in front of the counter.</summary>
    public static readonly Vector3 counterFront = new(0f, 0f, -1.9f);
    public static readonly Vector3 counterVolume = new(3.2f, 2f, 1.6f);

    public static void Build(SceneBuilder scene, IslandLayout layout)
    {
        Stall(scene, layout.pointsOfInterest[tradingPostPoint]);
        Trader(scene, layout.pointsOfInterest[mainTraderPoint]);
        TraderPanels.TradingPost(scene);
    }

    /// <summary>
    /// A stall and a trader of another island, at its own places: both share the stage's one panel of offers,
    /// the trader gets exchanges of its own. The stall is turned by <paramref name="stallYawDegrees"/> and the
    /// trader faces <paramref name="traderYawDegrees"/>.
    /// </summary>
    public static void Outpost(SceneBuilder scene, Vector3 stallAt, float stallYawDegrees, Vector3 traderAt, float traderYawDegrees)
    {
        Stall(scene, stallAt, stallYawDegrees);
        Trader(scene, traderAt, traderYawDegrees);
    }

    static void Stall(SceneBuilder scene, Vector3 at, float yaw = stallYaw)
    {
        var stall = scene.Object("trading post", at);
        stall.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        stall.AddComponent<MeshRenderer>().Use(TradingMeshes.Stall(), ToonShader.Create(Color.white)).isStatic = true;
        PropObstacles.Block(stall, new Vector3(0f, 0f, 0f), 1.45f);
        var shadow = stall.AddComponent<ContactShadow>();
        shadow.radius = 1.8f;
        shadow.opacity = 0.32f;

        var counter = scene.Object("trading post counter", counterFront, stall);
        var volume = counter.AddComponent<BoxCollider>();
        volume.size = counterVolume;
        volume.center = new Vector3(0, 1f, 0);
        volume.isTrigger = true;
        counter.AddComponent<PlayerCollisionSignaller>();
        counter.AddComponent<TraderBuilding>();
        counter.AddComponent<EnterSound>().sound = GameSounds.coin;
    }

    // Facing the landing beach, where the player comes from.
    static void Trader(SceneBuilder scene, Vector3 at, float yaw = 180f)
    {
        var figure = scene.Object("main trader", at);
        figure.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        figure.AddComponent<MeshRenderer>().Use(TradingMeshes.Trader(), ToonShader.Create(Color.white));
        PropObstacles.Block(figure, Vector3.Zero, 0.5f);
        figure.AddComponent<ContactShadow>().radius = 0.6f;

        var trader = figure.AddComponent<MainTrader>();
        trader.shopDistance = GameBalance.mainTraderShopDistance;
        trader.maxDistance = GameBalance.mainTraderMaxDistance;
        trader.traderCanvas = TraderPanels.MainTrader(scene);
    }
}
