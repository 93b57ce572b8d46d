using Kesma.Game.Framework;

namespace Kesma.Game.Economy;

/// <summary>
/// The one door for the player's own gains and losses of resources. It holds no amounts of its own: the
/// counters are the only store. Listeners (the HUD) hear which counter a gain went to.
/// </summary>
public sealed class PlayerInventoryManager : MonoSingleton<PlayerInventoryManager>
{
    public event Action<ResourceController>? ResourceCollectedEvent;

    /// <summary>Tells the listeners which counter has just received a gain.</summary>
    internal void RaiseResourceCollected(ResourceController counter) => ResourceCollectedEvent?.Invoke(counter);
}
