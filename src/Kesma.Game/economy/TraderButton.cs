using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Game.Economy;

/// <summary>
/// One exchange of the main trader: pays an amount of one resource and receives an amount of another, which
/// pops up in the middle of the screen and joins its counter about 0.7 s later.
/// </summary>
public sealed class TraderButton : Behaviour
{
    /// <summary>Amount paid.</summary>
    [Designer] public int giveValue;

    /// <summary>Amount received.</summary>
    [Designer] public int recieveValue;

    [Designer] public TextLabel giveText = null!;
    [Designer] public TextLabel recieveText = null!;
    [Designer] public ResourceController payResourceController = null!;
    [Designer] public ResourceController recieveResourceController = null!;

    /// <summary>The resource whose count decides whether the exchange is offered.</summary>
    [Designer] public ResourceType resourceType;

    /// <summary>Played on every exchange.</summary>
    [Designer] public string? tradeSound;

    public MainTrader mainTrader = null!;

    protected override void OnCreate()
    {
        var button = GetComponent<Button>();
        if (button != null) button.onClick = OnButtonClick;
    }

    protected override void OnFirstFrame()
    {
        mainTrader = MainTrader.instance;
        giveText.SetNumber(giveValue);
        recieveText.SetNumber(recieveValue);
        if (payResourceController.GetResource() != 0) return;
        if (!mainTrader.disabledButtons.Contains(sceneObject)) mainTrader.disabledButtons.Add(sceneObject);
        sceneObject.SetActive(false);
    }

    public void OnButtonClick()
    {
        Logger.Log("Pay this much: " + resourceType + " " + giveValue + " to recieve " + recieveValue + " " + nameof(ResourceType.Gold));
        if (!payResourceController.SpendResource(giveValue))
        {
            Logger.Log("You don't have enough sources");
            return;
        }
        // Should the stage change before the icon lands, the counter still stores the gain as it goes.
        recieveResourceController.AddResource(recieveValue, ScreenCentreInWorld());
        Haptics.Impact(HapticImpact.Medium);
        if (tradeSound != null) Kesma.Platform.Audio.Sound.Play(tradeSound);
    }

    /// <summary>The world point the main camera shows at the centre of the screen, where the gain pops up.</summary>
    static Vector3 ScreenCentreInWorld()
    {
        var (origin, direction) = CameraManager.instance.mainCam.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f));
        return origin + direction * 10f;
    }
}
