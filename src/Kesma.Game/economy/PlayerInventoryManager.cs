using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Economy;

/// <summary>
/// The one door for the player's own gains and losses of resources. It holds no amounts of its own: the
/// counters are the only store. Listeners (the HUD) hear which counter a gain went to.
/// </summary>
public sealed class PlayerInventoryManager : MonoSingleton<PlayerInventoryManager>
{
    public const float pulseScale = 1.5f;
    public const float pulseHalfSeconds = 0.25f;

    public event Action<ResourceController>? ResourceCollectedEvent;

    /// <summary>While set, every removal is refused.</summary>
    [Designer] public bool isRemoveBlocked;

    /// <summary>The spender on the same object, when there is one; the operations here do not use it.</summary>
    public ResourceSpender? resourceSpender;

    protected override void OnCreate()
    {
        base.OnCreate();
        resourceSpender = GetComponent<ResourceSpender>();
    }

    /// <summary>
    /// Adds at once to the type's counter, which shows from now on, and pulses its number. The amount is
    /// passed on as it is.
    /// </summary>
    public void AddResource(ResourceType resourceType, int givenAmount)
    {
        var counter = ResourceManager.instance.GetResource(resourceType)!;
        counter.sceneObject.SetActive(true);
        counter.AddResource(givenAmount);
        var label = counter.GetComponentInChildren<TextLabel>();
        if (label != null)
        {
            var t = label.transform;
            t.TweenScale(pulseScale, pulseHalfSeconds).OnComplete(shrinkBack, t);
        }
        RaiseResourceCollected(counter);
    }

    /// <summary>
    /// The amount actually removed, or −1 when nothing was. All or nothing unless <paramref name="partialAllowed"/>,
    /// which takes what there is but never from an empty counter. A negative request is refused: taking it
    /// would create resources.
    /// </summary>
    public int RemoveResource(ResourceType resourceType, int requestAmount, bool partialAllowed)
    {
        if (isRemoveBlocked || requestAmount < 0) return -1;
        var counter = ResourceManager.instance.GetResource(resourceType)!;
        var have = counter.GetResource();
        if (have == 0) return -1;
        int amount;
        if (have >= requestAmount) amount = requestAmount;
        else if (partialAllowed) amount = have;
        else return -1;
        return counter.SpendResource(amount) ? amount : -1;
    }

    // One delegate for every pulse: a gain arrives with every piece collected.
    static readonly Action<Transform> shrinkBack = static t => t.TweenScale(1f, pulseHalfSeconds);

    // Declared so the counter pulse's callback is made with the manager, at load, not at the first pickup.
    static PlayerInventoryManager() => Tweens.PrepareCallbacks<Transform>();

    /// <summary>Tells the listeners which counter has just received a gain.</summary>
    internal void RaiseResourceCollected(ResourceController counter) => ResourceCollectedEvent?.Invoke(counter);
}
