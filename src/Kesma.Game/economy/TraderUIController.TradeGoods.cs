using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

public sealed partial class TraderUIController
{
    /// <summary>One offer of the trading post: so much of a resource for so much gold.</summary>
    public sealed class TradeGoods
    {
        [Designer] public ResourceType type;

        /// <summary>Amount sold per trade.</summary>
        [Designer] public int tradeAmount;

        /// <summary>Amount of gold received per trade.</summary>
        [Designer] public int returnAmount;
    }
}
