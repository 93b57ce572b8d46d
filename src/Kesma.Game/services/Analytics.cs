using System.Collections;
using System.Globalization;
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using PlatformLog = Kesma.Platform.Services.Log;

namespace Kesma.Game.Services;

/// <summary>
/// The one door to the analytics, social and attribution services. It lives in the entry scene and
/// survives every stage; its static operations may be called from anywhere at any time, and before the
/// facade exists they only write their log line.
/// </summary>
public sealed class Analytics : MonoSingleton<Analytics>
{
    public const string resourceCollectedEvent = "resourceCollected:{0}";
    public const string resourceTradedEvent = "resourceTraded:{0}";
    public const string upgradeDoneEvent = "upgradeDone:{0}:{1}";
    public const string playerDiedEvent = "playerDied:{0}";

    /// <summary>The attribution service's own settings; only handed to its start.</summary>
    [Designer] public AttributionSettings attributionSettings = null!;

    /// <summary>The service accounts, from the game's configuration.</summary>
    [Designer] public SdkKeys keys = SdkKeys.none;

    /// <summary>The services reported to; when the scene sets none, local stand-ins that write the event journal.</summary>
    public SdkPorts ports = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsStray())
        {
            Log("Duplicate Analytics object. Are you loading EntryScene twice?");
            Destroy(sceneObject);
            return;
        }
        sceneObject.MarkSurvivesSceneLoads();
        ports ??= SdkPorts.Local(Storage.dataFolder, keys);
    }

    protected override void OnFirstFrame()
    {
        if (IsStray()) return;
        Log("Initializing the analytics and social SDKs.");
        if (ports.social.isInitialized)
        {
            Log("The social SDK was already initialized.");
            StartRoutine(OnALaterFrame(ContinueInitialize));
        }
        else
        {
            ports.social.Initialize(OnSocialInitialized);
        }
    }

    protected override void OnResume()
    {
        if (IsStray() || !ports.social.isInitialized) return;
        ports.social.ActivateApp();
        Log("Game resumed: app activation reported to the social SDK.");
    }

    void OnSocialInitialized()
    {
        if (ports.social.isInitialized) StartRoutine(OnALaterFrame(ContinueInitialize));
        else Log("Failed to initialize the social SDK.");
    }

    void ContinueInitialize()
    {
        ports.analytics.Initialize();
        ports.social.SetAdvertiserTrackingEnabled(true);
        ports.social.ActivateApp();
        Log("SDK Init complete.");
        StartRoutine(OnALaterFrame(DelayedAttributionInit));
    }

    void DelayedAttributionInit() => ports.attribution.Start(attributionSettings);

    static IEnumerator OnALaterFrame(Action step)
    {
        yield return null;
        step();
    }

    // ----- reporting -----

    public static void LevelStarted(int index) =>
        LevelEvent(index, ProgressionStatus.Start, "level_started", "level started", success: null, "LevelStarted: ");

    public static void LevelPassed(int index) =>
        LevelEvent(index, ProgressionStatus.Complete, "level_passed", "level passed", success: 1, "LevelPassed: ");

    public static void LevelFailed(int index) =>
        LevelEvent(index, ProgressionStatus.Fail, "level_failed", "level failed", success: 0, "LevelFailed: ");

    /// <summary>A social app event of that name, then an analytics design event with that id.</summary>
    public static void LogEvent(string eventName)
    {
        Log(eventName);
        var facade = instance;
        if (facade == null) return;
        facade.ports.social.LogAppEvent(eventName, null, null);
        facade.ports.analytics.NewDesignEvent(eventName);
    }

    public static void LogAttributionEvent(string token)
    {
        Log(token);
        var facade = instance;
        if (facade == null) return;
        facade.ports.attribution.TrackEvent(preparedAttributionEvents.TryGetValue(token ?? "", out var prepared) ? prepared : new AttributionEvent(token ?? ""));
    }

    // Events hold only their token, so one per token serves every report of it.
    static readonly Dictionary<string, AttributionEvent> preparedAttributionEvents = new();

    /// <summary>Makes the event of <paramref name="token"/> now, for a caller that reports it in a busy frame (a finished level).</summary>
    public static void PrepareAttributionEvent(string token)
    {
        if (token != null && !preparedAttributionEvents.ContainsKey(token)) preparedAttributionEvents[token] = new AttributionEvent(token);
    }

    /// <summary>One line in the platform log, marked with whether the facade exists yet.</summary>
    public static void Log(string msg) =>
        PlatformLog.Info(instance != null ? "(Analytics) " : "(Analytics - Not Initialized) ", msg);

    static void LevelEvent(int index, ProgressionStatus status, string socialEvent, string description, int? success, string logPrefix)
    {
        var text = index.ToString(CultureInfo.InvariantCulture);
        var facade = instance;
        if (facade != null)
        {
            facade.ports.analytics.NewProgressionEvent(status, text);
            var parameters = new Dictionary<string, object>
            {
                [SocialParameterNames.level] = text,
                [SocialParameterNames.description] = description,
            };
            if (success.HasValue) parameters[SocialParameterNames.success] = success.Value;
            facade.ports.social.LogAppEvent(socialEvent, null, parameters);
        }
        Log(logPrefix + text);
    }
}
