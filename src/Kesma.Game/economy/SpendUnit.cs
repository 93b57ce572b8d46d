using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>
/// One requirement of one level of a building site: so much of one resource, paid piece by piece. Saved whole
/// with its site, ramp state and pieces in flight included.
/// </summary>
public sealed class SpendUnit
{
    /// <summary>Successive requests closer together than this grow by one each.</summary>
    public const float rampWindow = 0.1f;

    /// <summary>Still missing: the full requirement at first, less every piece that has landed.</summary>
    public int resourceNeeded;

    public ResourceType resourceType;

    /// <summary>Taken from the counter and still flying towards the site.</summary>
    public int resourcesInFlight;

    /// <summary>What the last request asked for.</summary>
    public int requestAmount = 1;

    /// <summary>Game time of the last request that produced a piece.</summary>
    public float spendRequestTimestamp;

    /// <summary>Raised after a piece for this unit has landed.</summary>
    public event Action<SpendUnit>? ResourceSpentEvent;

    /// <summary>
    /// Raised when a piece has been put in flight for this unit, before its counter's spend is stored, so the
    /// site's file knows what is in flight before the counter forgets it. Raised again if the spend is refused
    /// after all and the piece taken back.
    /// </summary>
    public event Action<SpendUnit>? ResourceRequestedEvent;

    // Made once, so subscribing to each piece allocates nothing.
    ResourceVisual.ResourceDelegate? landedHandler;

    public bool IsComplete() => resourceNeeded == 0;

    /// <summary>Makes what the first piece asked for needs, while the site loads rather than in play.</summary>
    internal void PrepareLanding() => landedHandler ??= OnVisualLanded;

    public int GetNeededExcludingFlight() => resourceNeeded - resourcesInFlight;

    /// <summary>
    /// Asks for one piece, bigger by one than the last while requests follow within the ramp window. Nothing
    /// is asked for while everything still missing is already in flight.
    /// </summary>
    public void Spend(SceneObject landingTarget)
    {
        if (resourceNeeded <= 0 || GetNeededExcludingFlight() <= 0) return;
        var request = Time.gameTime - spendRequestTimestamp < rampWindow ? requestAmount + 1 : 1;
        request = Math.Min(request, GetNeededExcludingFlight());
        requestAmount = request;

        var piece = ResourceSpender.instance.RequestResource(resourceType, request, this);
        if (piece == null) return;
        // The piece's amount was counted in flight as it was taken (see ResourceRequestedEvent).
        landedHandler ??= OnVisualLanded;
        piece.ResourceLandedEvent += landedHandler;
        piece.MoveToUpgradeArea(landingTarget);
        spendRequestTimestamp = Time.gameTime;
    }

    /// <summary>Counts <paramref name="amount"/> as in flight and tells the site, before the counter is touched.</summary>
    internal void MarkInFlight(int amount)
    {
        resourcesInFlight += amount;
        ResourceRequestedEvent?.Invoke(this);
    }

    void OnVisualLanded(ResourceVisual piece)
    {
        piece.ResourceLandedEvent -= landedHandler;
        resourcesInFlight -= piece.carriedAmount;
        resourceNeeded -= piece.carriedAmount;
        ResourceSpentEvent?.Invoke(this);
    }
}
