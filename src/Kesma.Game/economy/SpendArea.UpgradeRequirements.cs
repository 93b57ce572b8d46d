namespace Kesma.Game.Economy;

public sealed partial class SpendArea
{
    /// <summary>The requirements of one level.</summary>
    public sealed class UpgradeRequirements
    {
        public SpendUnit[] spendUnits = [];
    }
}
