namespace Kesma.Platform.Services;

/// <summary>The attribution service without a network: each call is a line in the event journal.</summary>
public sealed class LocalAttributionSdk(EventJournal journal) : IAttributionSdk
{
    public const string sdkName = "attribution";

    public void Start(AttributionSettings settings) =>
        journal.Append(sdkName, "start", null, [new("appToken", settings?.appToken), new("environment", settings?.environment)]);

    public void TrackEvent(AttributionEvent attributionEvent) => journal.Append(sdkName, "track", attributionEvent.eventToken);
}
