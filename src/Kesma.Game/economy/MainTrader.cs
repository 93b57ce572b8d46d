using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>
/// The trader figure: its exchange buttons show while the player stands near, and a button whose resource
/// ran out is hidden, with that resource's counter, until the player owns some again.
/// </summary>
public sealed class MainTrader : MonoSingleton<MainTrader>
{
    /// <summary>Nearer than this, the canvas opens.</summary>
    [Designer] public float shopDistance;

    /// <summary>Farther than this, a block of the view is lifted.</summary>
    [Designer] public float maxDistance;

    [Designer] public CanvasVisibilityController traderCanvas = null!;

    /// <summary>While set and the player is within <see cref="maxDistance"/>, the canvas stays hidden.</summary>
    [Designer] public bool blockView;

    /// <summary>Buttons hidden because their resource was empty; entries stay once added.</summary>
    public List<SceneObject> disabledButtons = new();

    /// <summary>The player was within <see cref="shopDistance"/> on the previous frame.</summary>
    public bool isPlayerInside;

    public SceneObject player = null!;

    protected override void OnFirstFrame() => player = AgentMover.instance.sceneObject;

    protected override void OnUpdate()
    {
        if (disabledButtons.Count > 0) CheckDisabledButtons();
        var d = Vector3.Distance(player.transform.position, transform.position);
        if (d > maxDistance) blockView = false;
        else if (blockView)
        {
            traderCanvas.Hide();
            return;
        }
        if (d < shopDistance)
        {
            if (isPlayerInside) return;
            isPlayerInside = true;
            traderCanvas.Show();
        }
        else
        {
            isPlayerInside = false;
            traderCanvas.Hide();
        }
    }

    /// <summary>A button and its counter come back once its resource is owned and go again when it is gone.</summary>
    public void CheckDisabledButtons()
    {
        foreach (var button in disabledButtons)
        {
            var exchange = button.GetComponent<TraderButton>()!;
            var counter = ResourceManager.instance.GetResource(exchange.resourceType)!;
            var count = counter.GetResource();
            if (count > 0)
            {
                counter.sceneObject.SetActive(true);
                button.SetActive(true);
            }
            else if (count == 0)
            {
                counter.sceneObject.SetActive(false);
                button.SetActive(false);
            }
        }
    }
}
