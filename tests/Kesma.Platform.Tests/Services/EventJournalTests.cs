/*
 * Covers EventJournal, which appends one JSON line per call to a file in the data folder, and the
 * local SDK services that write through it. The tests append entries, then read the file back as
 * lines and parse them. A failing write must not throw: it gives one warning, and the journal
 * tries again on the next call.
 */
using System.Text.Json;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Services;

[Collection("Serial")]
public sealed class EventJournalTests : IDisposable
{
    readonly DataFolder folder = DataFolder.CreateTemporary();

    public void Dispose() => folder.DeleteIfTemporary();

    /// <summary>
    /// Computed from the folder, so a test can place a file or even a directory there before the
    /// journal first writes.
    /// </summary>
    string JournalPath => folder.PathOf(EventJournal.fileName);

    [Fact]
    public void Each_call_appends_one_compact_line_with_time_service_call_event_and_parameters()
    {
        var journal = EventJournal.In(folder);
        // The five parameters cover a string, an integer, a float, a boolean and null. 0.5f is
        // exact in binary, so it can be compared as the double 0.5 without a tolerance.
        journal.Append("social", "appEvent", "level_passed", [new("level", "3"), new("success", 1), new("ratio", 0.5f), new("on", true), new("none", null)]);
        journal.Append("social", "activateApp", null);

        var lines = File.ReadAllLines(JournalPath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var e = first.RootElement;
        // Sequence equality checks the order of the properties as well as their presence.
        Assert.Equal(new[] { "time", "sdk", "call", "event", "parameters" }, e.EnumerateObject().Select(p => p.Name));
        Assert.Equal("social", e.GetProperty("sdk").GetString());
        Assert.Equal("level_passed", e.GetProperty("event").GetString());
        var p = e.GetProperty("parameters");
        Assert.Equal("3", p.GetProperty("level").GetString());
        Assert.Equal(1, p.GetProperty("success").GetInt32());
        Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());
        Assert.True(p.GetProperty("on").GetBoolean());
        Assert.Equal(JsonValueKind.Null, p.GetProperty("none").ValueKind);
        using var second = JsonDocument.Parse(lines[1]);
        // Without an event the property is still written, as null, and missing parameters become
        // an empty object. A reader can therefore rely on the same five names in both lines.
        Assert.Equal(JsonValueKind.Null, second.RootElement.GetProperty("event").ValueKind);
        Assert.Empty(second.RootElement.GetProperty("parameters").EnumerateObject());
    }

    [Fact]
    public void Lines_are_appended_to_what_an_earlier_run_left()
    {
        // The trailing newline matters: the new entry starts on its own line and the old one stays
        // byte for byte readable.
        File.WriteAllText(JournalPath, "{\"earlier\":true}\n");
        EventJournal.In(folder).Append("analytics", "design", "upgradeDone:Axe:1");
        var lines = File.ReadAllLines(JournalPath);
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"earlier\":true}", lines[0]);
    }

    [Fact]
    public void A_failing_write_is_one_log_line_and_writing_resumes_when_it_can()
    {
        using var capture = new LogCapture();
        // A folder where the file should be: every open for appending fails.
        Directory.CreateDirectory(JournalPath);
        var journal = EventJournal.In(folder);
        journal.Append("analytics", "design", "a");
        // The second failure in a row adds no warning, so a broken disk does not flood the log.
        journal.Append("analytics", "design", "b");
        var warnings = capture.lines.Where(l => l.text.Contains(EventJournal.fileName)).ToList();
        Assert.Single(warnings);
        Assert.Equal(PlatformLogLevel.Warning, warnings[0].level);

        Directory.Delete(JournalPath);
        // The same journal object writes again once the path is free. Line c is alone in the file
        // because a and b were dropped, not queued.
        journal.Append("analytics", "design", "c");
        Assert.Single(File.ReadAllLines(JournalPath));
        Directory.Delete(folder.path, recursive: true);
        journal.Append("analytics", "design", "d");
        // The successful write of c re-armed the warning: one for a and b together, one for d, two
        // in all.
        Assert.Equal(2, capture.lines.Count(l => l.text.Contains(EventJournal.fileName)));
    }

    [Fact]
    public void The_local_services_journal_under_their_own_names()
    {
        var ports = SdkPorts.Local(folder, new SdkKeys("game", "secret", "app", "client"));
        ports.analytics.Initialize();
        ports.social.Initialize(() => { });
        ports.attribution.TrackEvent(new AttributionEvent("tok123"));
        Assert.True(ports.social.isInitialized);
        var lines = File.ReadAllLines(JournalPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "analytics", "social", "attribution" }, lines.Select(l => l.GetProperty("sdk").GetString()));
        Assert.Equal("game", lines[0].GetProperty("parameters").GetProperty("gameKey").GetString());
        // The game key is journalled but the second key must not be, since the journal is plain
        // text on disk.
        Assert.DoesNotContain("secret", File.ReadAllText(JournalPath));
        Assert.Equal("tok123", lines[2].GetProperty("event").GetString());
    }
}
