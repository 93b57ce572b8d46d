using Kesma.Game.Framework;

namespace Kesma.Game.Economy;

/// <summary>
/// Where every other part of the game finds the counter of a resource type: the counters on this object
/// and below it, collected once at creation.
/// </summary>
public sealed class ResourceManager : MonoSingleton<ResourceManager>
{
    /// <summary>In hierarchy order, inactive counters included; never changed after creation.</summary>
    public ResourceController[] resourceControllers = [];

    protected override void OnCreate()
    {
        base.OnCreate();
        var found = new List<ResourceController>();
        GetComponentsInChildren(found, includeInactive: true);
        resourceControllers = found.ToArray();
    }

    /// <summary>
    /// Counters start hidden; a gain or the HUD's shown list brings one up. A hidden counter still counts,
    /// stores and raises its events.
    /// </summary>
    protected override void OnFirstFrame()
    {
        foreach (var counter in resourceControllers) counter.sceneObject.SetActive(false);
    }

    /// <summary>The first counter of that type, or none.</summary>
    public ResourceController? GetResource(ResourceType resourceType)
    {
        foreach (var counter in resourceControllers)
            if (counter.resourceType == resourceType) return counter;
        return null;
    }

    /// <summary>The manager's own array, not a copy.</summary>
    public ResourceController[] GetAllResources() => resourceControllers;
}
