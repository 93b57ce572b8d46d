using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>
/// Takes a piece of a resource from its counter and makes the object that carries it through the air to a
/// building site.
/// </summary>
public sealed partial class ResourceSpender : MonoSingleton<ResourceSpender>
{
    /// <summary>Pieces start within this distance of the spawn point along x and z.</summary>
    public const float spawnScatter = 0.5f;

    /// <summary>Where flying pieces start (a point by the player).</summary>
    [Designer] public Transform visualSpawnPos = null!;

    /// <summary>A flying template per resource type; the first of a type is used.</summary>
    [Designer] public ResourceTemplate[] resourceTemplates = [];

    public ResourceVisual? RequestResource(ResourceType resourceType, int amount) => RequestResource(resourceType, amount, null);

    /// <summary>
    /// Takes up to <paramref name="amount"/> from the counter and returns the piece that carries it, or none
    /// when the counter has nothing (or refuses). The resource leaves the counter, and its key, now.
    /// </summary>
    /// <param name="inFlightFor">
    /// The unit the piece is for: the piece is counted in flight there before the counter's spend is stored,
    /// so a stop between the two can only ever credit the piece twice, never lose it.
    /// </param>
    public ResourceVisual? RequestResource(ResourceType resourceType, int amount, SpendUnit? inFlightFor)
    {
        var counter = ResourceManager.instance.GetResource(resourceType)!;
        var take = Math.Min(counter.GetResource(), amount);
        if (take <= 0) return null;

        // Found before anything is taken: a type without a piece must not leave a spend behind.
        var template = TemplateOf(resourceType);
        inFlightFor?.MarkInFlight(take);
        if (!counter.SpendResource(take))
        {
            inFlightFor?.MarkInFlight(-take);
            return null;
        }

        var at = visualSpawnPos.position + new Vector3(
            GameRandom.Range(-spawnScatter, spawnScatter), 0f, GameRandom.Range(-spawnScatter, spawnScatter));
        var piece = SceneObject.Instantiate(template, at, Quaternion.Identity);
        piece.carriedAmount = take;
        return piece;
    }

    ResourceVisual TemplateOf(ResourceType resourceType)
    {
        foreach (var entry in resourceTemplates)
            if (entry.resourceType == resourceType) return entry.visualTemplate;
        throw new InvalidOperationException($"No flying piece is set up for {resourceType}.");
    }
}
