/*
 * Turns analytics calls into journal entries that share one sdk name, with the call's kind, its
 * subject if any, and its details as name-value pairs.
 */
namespace Kesma.Platform.Services;

/// <summary>The analytics service without a network: each call is a line in the event journal.</summary>
public sealed class LocalAnalyticsSdk(EventJournal journal, SdkKeys keys) : IAnalyticsSdk
{
    public const string sdkName = "analytics";

    /// <summary>
    /// Only the game key is written; the secret key in the same record stays out of the journal.
    /// </summary>
    public void Initialize() =>
        journal.Append(sdkName, "initialize", null, [new("gameKey", keys.analyticsGameKey)]);

    public void NewProgressionEvent(ProgressionStatus status, string progression01) =>
        journal.Append(sdkName, "progression", progression01, [new("status", StatusName(status))]);

    public void NewDesignEvent(string eventId) => journal.Append(sdkName, "design", eventId);

    /// <summary>
    /// A value outside the enum becomes its number instead of throwing: 7 gives "7", the same under
    /// any system culture.
    /// </summary>
    static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
