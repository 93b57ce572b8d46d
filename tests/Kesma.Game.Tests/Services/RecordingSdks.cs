/*
 * Records calls to the analytics, social and attribution services as short strings that tests
 * compare in order. One object plays all three roles, and ports hands it out for each, so calls to
 * different services share a single sequence.
 */
using Kesma.Platform.Services;

namespace Kesma.Game.Tests.Services;

/// <summary>Stand-ins for the three services that note every call, in one shared list, in the order made.</summary>
internal sealed class RecordingSdks : IAnalyticsSdk, ISocialSdk, IAttributionSdk
{
    readonly bool initialiseSucceeds;

    public RecordingSdks(bool socialAlreadyInitialized = false, bool initialiseSucceeds = true)
    {
        isInitialized = socialAlreadyInitialized;
        this.initialiseSucceeds = initialiseSucceeds;
    }

    public List<string> calls { get; } = new();

    public SdkPorts ports => new(this, this, this);

    /// <summary>
    /// Implemented explicitly, so it is reached only through IAnalyticsSdk and does not get mixed
    /// up with the social Initialize below.
    /// </summary>
    void IAnalyticsSdk.Initialize() => calls.Add("analytics initialize");
    public void NewProgressionEvent(ProgressionStatus status, string progression01) => calls.Add($"analytics progression {status} {progression01}");
    public void NewDesignEvent(string eventId) => calls.Add("analytics design " + eventId);

    public bool isInitialized { get; private set; }

    public void Initialize(Action onInitComplete)
    {
        calls.Add("social initialize");
        // Set before the callback runs, because the callback is made at once and on failure too;
        // the caller can tell the outcome only from isInitialized.
        isInitialized = initialiseSucceeds;
        onInitComplete();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) => calls.Add("social tracking " + enabled);
    public void ActivateApp() => calls.Add("social activate");

    /// <summary>
    /// The value to sum is not recorded, so tests cannot see it. Parameters are added as key=value
    /// pairs only when given.
    /// </summary>
    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        calls.Add("social event " + logEvent + (parameters == null ? "" : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));

    public void Start(AttributionSettings settings) => calls.Add("attribution start " + settings.appToken);
    public void TrackEvent(AttributionEvent attributionEvent) => calls.Add("attribution track " + attributionEvent.eventToken);
}
