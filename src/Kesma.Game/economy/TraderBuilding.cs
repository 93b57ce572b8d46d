using Kesma.Game.Player;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>The trading post: walking in opens the trader's panel, walking out closes it.</summary>
public sealed class TraderBuilding : Behaviour
{
    public PlayerCollisionSignaller playerCollisionSignaller = null!;
    public TraderUIController traderController = null!;

    protected override void OnFirstFrame()
    {
        traderController = TraderUIController.instance;
        playerCollisionSignaller = GetComponent<PlayerCollisionSignaller>()!;
        playerCollisionSignaller.PlayerEnterEvent += OpenCanvas;
        playerCollisionSignaller.PlayerExitEvent += CloseCanvas;
    }

    protected override void OnDestroyed()
    {
        if (playerCollisionSignaller == null) return;
        playerCollisionSignaller.PlayerEnterEvent -= OpenCanvas;
        playerCollisionSignaller.PlayerExitEvent -= CloseCanvas;
    }

    /// <summary>Opens the panel unless the player shut it during this visit.</summary>
    public void OpenCanvas()
    {
        if (!traderController.canvasClosed) traderController.OpenTraderCanvas();
    }

    public void CloseCanvas()
    {
        traderController.CloseTraderCanvas();
        traderController.canvasClosed = false;
    }
}
