using System.Text.Json;
using Kesma.Game.Services;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Game.Tests.Services;

[Collection("Serial")]
public sealed class AnalyticsTests : IDisposable
{
    readonly List<string> log = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty each time. Log is static,
    /// so Dispose has to remove the listener or it would go on receiving lines from later tests.
    /// </summary>
    public AnalyticsTests() => Log.AddListener(OnLine);

    public void Dispose() => Log.RemoveListener(OnLine);

    void OnLine(PlatformLogLevel level, string text)
    {
        // The open prefix catches both "(Analytics)" and "(Analytics - Not Initialized)" and drops
        // other platform lines, so that tests can compare the whole list exactly.
        if (text.StartsWith("(Analytics", StringComparison.Ordinal)) log.Add(text);
    }

    /// <summary>The facade alone in its scene; with <paramref name="sdks"/> it reports to them, else to the local journal.</summary>
    static TestHost Start(RecordingSdks? sdks = null, int facades = 1)
    {
        var registry = new SceneRegistry();
        registry.Add("entry", s =>
        {
            for (int i = 0; i < facades; i++)
            {
                var o = s.Object("analytics " + i);
                var settings = o.AddComponent<AttributionSettings>();
                settings.appToken = "apptok";
                var facade = o.AddComponent<Analytics>();
                facade.attributionSettings = settings;
                facade.keys = new SdkKeys("game", "secret", "app", "client");
                if (sdks != null) facade.ports = sdks.ports;
            }
        });
        // Second in the registry, so its index is 1; the scene load test relies on that order.
        registry.Add("stage", s => s.Object("stage thing"));
        return TestHost.Start(registry, 0);
    }

    static List<JsonElement> Journal(TestHost t)
    {
        var path = Path.Join(t.dataFolder.path, EventJournal.fileName);
        // No file means that no call has been journalled, so it reads as an empty list and not as
        // an error.
        if (!File.Exists(path)) return new();
        // Clone detaches each element from the JsonDocument that it was parsed from.
        return File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// A JSON null prints as an empty string, so a call without an event would end in a space;
    /// TrimEnd makes it "social initialize".
    /// </summary>
    static string[] Calls(TestHost t) =>
        Journal(t).Select(e => $"{e.GetProperty("sdk").GetString()} {e.GetProperty("call").GetString()} {e.GetProperty("event")}".TrimEnd()).ToArray();

    [Fact]
    public void The_services_start_in_order_over_the_next_frames_and_each_call_is_one_journal_line()
    {
        using var t = Start();
        // Startup is spread over three frames: the social service first, then analytics with the
        // tracking flag and activation, then attribution. Adding or merging a stage changes the
        // counts here and the step counts in the other tests.
        t.Step();
        Assert.Equal(new[] { "social initialize" }, Calls(t));
        t.Step();
        Assert.Equal(new[] { "social initialize", "analytics initialize", "social advertiserTracking", "social activateApp" }, Calls(t));
        t.Step();
        var journal = Journal(t);
        Assert.Equal("attribution start", Calls(t)[^1]);
        Assert.Equal("apptok", journal[^1].GetProperty("parameters").GetProperty("appToken").GetString());
        Assert.True(journal[2].GetProperty("parameters").GetProperty("enabled").GetBoolean());
        Assert.Equal(5, journal.Count);
        Assert.All(journal, e =>
        {
            var time = e.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", time);
            // RoundtripKind keeps the trailing Z as UTC. A default parse would convert to local
            // time, and the comparison with UtcNow would be off by the zone's offset.
            var at = DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.InRange(at, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1));
        });
        Assert.Equal(new[] { "(Analytics) Initializing the analytics and social SDKs.", "(Analytics) SDK Init complete." }, log);
    }

    [Fact]
    public void Events_reach_the_services_as_the_game_sends_them()
    {
        using var t = Start();
        // Three steps finish the startup, so everything past this count comes from the calls
        // below.
        t.Step(3);
        int before = Journal(t).Count;
        Analytics.LogEvent("resourceCollected:Lumber1");
        Analytics.LogAttributionEvent("abc123");
        Analytics.LevelStarted(3);
        Analytics.LevelPassed(4);
        Analytics.LevelFailed(5);

        var sent = Journal(t).Skip(before).ToList();
        Assert.Equal(new[]
        {
            "social appEvent resourceCollected:Lumber1", "analytics design resourceCollected:Lumber1",
            "attribution track abc123",
            "analytics progression 3", "social appEvent level_started",
            "analytics progression 4", "social appEvent level_passed",
            "analytics progression 5", "social appEvent level_failed",
        }, Calls(t).Skip(before));
        // Positions follow the list above: 3, 5 and 7 are the progression calls, and 4, 6 and 8
        // the social events for started, passed and failed.
        Assert.Equal("start", sent[3].GetProperty("parameters").GetProperty("status").GetString());
        Assert.Equal("fail", sent[7].GetProperty("parameters").GetProperty("status").GetString());
        var started = sent[4].GetProperty("parameters");
        Assert.Equal("3", started.GetProperty(SocialParameterNames.level).GetString());
        Assert.Equal("level started", started.GetProperty(SocialParameterNames.description).GetString());
        // A started level has no outcome yet, so the success key is absent, whereas passed sends 1
        // and failed sends 0.
        Assert.False(started.TryGetProperty(SocialParameterNames.success, out _));
        Assert.Equal(1, sent[6].GetProperty("parameters").GetProperty(SocialParameterNames.success).GetInt32());
        Assert.Equal(0, sent[8].GetProperty("parameters").GetProperty(SocialParameterNames.success).GetInt32());
        // An event without parameters still has the property, as an empty object.
        Assert.Empty(sent[0].GetProperty("parameters").EnumerateObject());
        Assert.Contains("(Analytics) resourceCollected:Lumber1", log);
        Assert.Contains("(Analytics) abc123", log);
        Assert.Contains("(Analytics) LevelStarted: 3", log);
        Assert.Contains("(Analytics) LevelPassed: 4", log);
        Assert.Contains("(Analytics) LevelFailed: 5", log);
    }

    [Fact]
    public void Without_the_facade_every_operation_only_logs()
    {
        var registry = new SceneRegistry();
        registry.Add("stage", s => s.Object("stage thing"));
        using var t = TestHost.Start(registry, 0);
        t.Step();
        Analytics.LogEvent("resourceCollected:Lumber1");
        Analytics.LogAttributionEvent("abc123");
        Analytics.LevelStarted(3);
        Assert.Equal(new[]
        {
            "(Analytics - Not Initialized) resourceCollected:Lumber1",
            "(Analytics - Not Initialized) abc123",
            "(Analytics - Not Initialized) LevelStarted: 3",
        }, log);
        Assert.False(File.Exists(Path.Join(t.dataFolder.path, EventJournal.fileName)));
    }

    [Fact]
    public void A_social_service_that_fails_to_start_stops_the_rest_but_events_still_go_out()
    {
        var sdks = new RecordingSdks(initialiseSucceeds: false);
        using var t = Start(sdks);
        // More frames than the three a full startup takes, so the missing calls mean that it
        // stopped and not that it is late.
        t.Step(5);
        Assert.Equal(new[] { "social initialize" }, sdks.calls);
        Assert.Contains("(Analytics) Failed to initialize the social SDK.", log);
        Analytics.LogEvent("playerDied:1");
        Assert.Equal(new[] { "social initialize", "social event playerDied:1", "analytics design playerDied:1" }, sdks.calls);

        t.host.SetPaused(true);
        t.host.SetPaused(false);
        Assert.Equal(3, sdks.calls.Count); // not initialised: no activation on resume
    }

    [Fact]
    public void A_social_service_already_started_is_not_started_again_and_a_resume_reports_one_activation()
    {
        var sdks = new RecordingSdks(socialAlreadyInitialized: true);
        using var t = Start(sdks);
        // The first frame finds the service running and makes no call; the later stages keep their
        // usual frames.
        t.Step();
        Assert.Empty(sdks.calls);
        Assert.Contains("(Analytics) The social SDK was already initialized.", log);
        t.Step(2);
        Assert.Equal(new[] { "analytics initialize", "social tracking True", "social activate", "attribution start apptok" }, sdks.calls);

        // Pausing reports nothing. Only the resume adds a call, taking the count from 4 to 5.
        t.host.SetPaused(true);
        Assert.Equal(4, sdks.calls.Count);
        t.host.SetPaused(false);
        Assert.Equal("social activate", sdks.calls[^1]);
        Assert.Equal(5, sdks.calls.Count);
    }

    [Fact]
    public void A_second_facade_removes_itself_and_the_first_survives_the_stage_loads()
    {
        // Both facades are in the same scene. The one built first keeps the static instance, and
        // the second logs the duplicate already while the scene starts.
        using var t = Start(facades: 2);
        var first = t.Find("analytics 0").GetComponent<Analytics>()!;
        Assert.Same(first, Analytics.instance);
        Assert.Contains("(Analytics) Duplicate Analytics object. Are you loading EntryScene twice?", log);
        t.Step();
        Assert.True(t.Find("analytics 0").survivesSceneLoads);
        Assert.Null(SceneManager.Find("analytics 1"));

        SceneManager.LoadScene(1);
        // The steps give the load time to happen; the facade must come through it with its
        // services still connected, as the next event shows.
        t.Step(3);
        Assert.Equal("stage", SceneManager.activeScene.name);
        Assert.Same(first, Analytics.instance);
        Analytics.LogEvent("resourceTraded:Stone1");
        Assert.Equal("analytics design resourceTraded:Stone1", Calls(t)[^1]);
        // Only the one facade started the services.
        Assert.Single(Calls(t), c => c == "social initialize");
    }
}
