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
    /// The trading post of another island, named for it: a stall whose counter opens the stage's one panel of
    /// offers, turned by <paramref name="stallYawDegrees"/>, and its keeper standing by, facing
    /// <paramref name="keeperYawDegrees"/>. The main trader with the exchanges is one per stage and stays at home.
    /// </summary>
    public static void Outpost(SceneBuilder scene, string island, Vector3 stallAt, float stallYawDegrees, Vector3 keeperAt, float keeperYawDegrees)
    {
        Stall(scene, stallAt, stallYawDegrees, island + " trading post");
        var keeper = scene.Object(island + " trader", keeperAt);
        keeper.transform.localEulerAngles = new Vector3(0f, keeperYawDegrees, 0f);
        keeper.AddComponent<MeshRenderer>().Use(TradingMeshes.Trader(), ToonShader.Create(Color.white));
        PropObstacles.Block(keeper, Vector3.Zero, 0.5f);
        keeper.AddComponent<ContactShadow>().radius = 0.6f;
    }

    static void Stall(SceneBuilder scene, Vector3 at, float yaw = stallYaw, string name = "trading post")
    {
        var stall = scene.Object(name, at);
        stall.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        stall.AddComponent<MeshRenderer>().Use(TradingMeshes.Stall(), ToonShader.Create(Color.white)).isStatic = true;
        PropObstacles.Block(stall, new Vector3(0f, 0f, 0f), 1.45f);
        var shadow = stall.AddComponent<ContactShadow>();
        shadow.radius = 1.8f;
        shadow.opacity = 0.32f;

        var counter = scene.Object(name + " counter", counterFront, stall);
        var volume = counter.AddComponent<BoxCollider>();
        volume.size = counterVolume;
        volume.center = new Vector3(0, 1f, 0);
        volume.isTrigger = true;
        counter.AddComponent<PlayerCollisionSignaller>();
        counter.AddComponent<TraderBuilding>();
        counter.AddComponent<EnterSound>().sound = GameSounds.coin;
    }

    static void Trader(SceneBuilder scene, Vector3 at)
    {
        var figure = scene.Object("main trader", at);
        // Facing the landing beach, where the player comes from.
        figure.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        figure.AddComponent<MeshRenderer>().Use(TradingMeshes.Trader(), ToonShader.Create(Color.white));
        PropObstacles.Block(figure, Vector3.Zero, 0.5f);
        figure.AddComponent<ContactShadow>().radius = 0.6f;

        var trader = figure.AddComponent<MainTrader>();
        trader.shopDistance = GameBalance.mainTraderShopDistance;
        trader.maxDistance = GameBalance.mainTraderMaxDistance;
        trader.traderCanvas = TraderPanels.MainTrader(scene);
    }
}
