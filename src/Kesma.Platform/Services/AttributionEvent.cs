namespace Kesma.Platform.Services;

/// <summary>One event for the attribution service, named by its configured token.</summary>
public sealed class AttributionEvent
{
    public AttributionEvent(string eventToken) => this.eventToken = eventToken ?? "";

    public string eventToken { get; }
}
