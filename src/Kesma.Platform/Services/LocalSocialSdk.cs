namespace Kesma.Platform.Services;

/// <summary>The social service without a network: it starts at once, and each call is a line in the event journal.</summary>
public sealed class LocalSocialSdk(EventJournal journal, SdkKeys keys) : ISocialSdk
{
    public const string sdkName = "social";

    public bool isInitialized { get; private set; }

    public void Initialize(Action onInitComplete)
    {
        journal.Append(sdkName, "initialize", null, [new("appId", keys.socialAppId)]);
        isInitialized = true;
        onInitComplete?.Invoke();
    }

    public void SetAdvertiserTrackingEnabled(bool enabled) =>
        journal.Append(sdkName, "advertiserTracking", null, [new("enabled", enabled)]);

    public void ActivateApp() => journal.Append(sdkName, "activateApp", null);

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        // One list for every call: the journal has written it out before this returns.
        var all = parameterList;
        all.Clear();
        if (valueToSum.HasValue) all.Add(new("valueToSum", valueToSum.Value));
        if (parameters != null)
        {
            foreach (var (name, value) in parameters) all.Add(new(name, value));
        }
        journal.Append(sdkName, "appEvent", logEvent, all);
        all.Clear();
    }

    readonly List<KeyValuePair<string, object?>> parameterList = new(4);
}
