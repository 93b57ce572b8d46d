using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>The upgrade panel: finds its buttons and decides whether the panel shows when the stage opens and starts.</summary>
public sealed class UpgradeManager : MonoSingleton<UpgradeManager>
{
    [Designer] public bool showOnLevelLoad;
    [Designer] public bool hideAtGameStart;

    public CanvasVisibilityController visibility = null!;

    /// <summary>Every button on this object and below it, inactive ones included, in hierarchy order.</summary>
    public UpgradeButton[] buttons = [];

    GameManager? subscribedTo;

    protected override void OnCreate()
    {
        base.OnCreate();
        visibility = GetComponent<CanvasVisibilityController>()!;
        var found = new List<UpgradeButton>();
        GetComponentsInChildren(found, includeInactive: true);
        buttons = found.ToArray();
    }

    protected override void OnFirstFrame()
    {
        if (showOnLevelLoad) visibility.Show();
        if (!hideAtGameStart) return;
        subscribedTo = GameManager.instance;
        subscribedTo.LevelStartedEvent += HidePanel;
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo != null) subscribedTo.LevelStartedEvent -= HidePanel;
    }

    /// <summary>The first button of that option, or none.</summary>
    public UpgradeButton? GetButton(UpgradeType upgradeType)
    {
        foreach (var b in buttons)
            if (b.upgradeType == upgradeType) return b;
        return null;
    }

    void HidePanel() => visibility.Hide();
}
