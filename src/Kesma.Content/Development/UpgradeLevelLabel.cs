using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>The tester's read-out of an upgrade button: its option and the level bought, renewed on every purchase.</summary>
public sealed class UpgradeLevelLabel : Behaviour
{
    [Designer] public UpgradeButton button = null!;

    TextLabel label = null!;

    protected override void OnFirstFrame()
    {
        label = GetComponent<TextLabel>()!;
        label.prefix = button.upgradeType.ToString().ToUpperInvariant() + "  LV ";
        label.SetNumber(button.GetUpgradeLevel());
        button.UpgradeLeveledUpEvent += label.SetNumber;
    }
}
