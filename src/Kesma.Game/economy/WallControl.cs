using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>
/// A barrier in front of a passage that needs a better ship: while something touches it the HUD asks for
/// the upgrade. It does not look at what touched it; the physics layers decide what can reach it.
/// </summary>
public sealed class WallControl : Behaviour
{
    public UIManager uIManager = null!;

    protected override void OnFirstFrame() => uIManager = UIManager.instance;

    protected override void OnTriggerEnter(Collider other) => (uIManager ?? UIManager.instance).upgradeShipToPass.Show();

    protected override void OnTriggerExit(Collider other) => (uIManager ?? UIManager.instance).upgradeShipToPass.Hide();
}
