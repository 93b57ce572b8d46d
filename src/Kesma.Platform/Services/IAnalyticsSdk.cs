namespace Kesma.Platform.Services;

/// <summary>The analytics service: progression through levels and design events with colon-separated ids.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the service with its own settings.</summary>
    void Initialize();

    void NewProgressionEvent(ProgressionStatus status, string progression01);

    /// <summary>An id of one to five parts separated by ':', read by the service as a hierarchy.</summary>
    void NewDesignEvent(string eventId);
}
