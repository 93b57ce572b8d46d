namespace Kesma.Platform.Services;

/// <summary>The social app-events service: start-up, app activations and named app events with parameters.</summary>
public interface ISocialSdk
{
    bool isInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> runs on the main thread once it has finished trying.</summary>
    void Initialize(Action onInitComplete);

    void SetAdvertiserTrackingEnabled(bool enabled);

    /// <summary>Reports that the app has come to the front.</summary>
    void ActivateApp();

    /// <param name="valueToSum">An amount the service adds up, or none.</param>
    /// <param name="parameters">Under the names of <see cref="SocialParameterNames"/> or the game's own, or none.</param>
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
