namespace Kesma.Platform.Services;

/// <summary>The attribution service: started once with its settings, then told of events by their short tokens.</summary>
public interface IAttributionSdk
{
    void Start(AttributionSettings settings);

    void TrackEvent(AttributionEvent attributionEvent);
}
