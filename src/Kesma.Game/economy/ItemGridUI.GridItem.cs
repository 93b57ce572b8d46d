using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

public sealed partial class ItemGridUI
{
    /// <summary>One item's place in the grid: its picture waits outside until the item is available.</summary>
    public sealed class GridItem
    {
        [Designer] public UpgradeableType itemType;
        [Designer] public RectTransform image = null!;
    }
}
