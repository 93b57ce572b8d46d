/*
 * Exercises DisplaySettings against a real key-value store in a temporary folder. Tests load
 * settings, change them, then close and reopen the store to see what a later start would read.
 * They separate three things: values kept in the store, values that hold for the current run, and
 * settings bound to no store at all. The store is opened on first use and shared by the helpers of
 * one test, so Reopened must be used whenever the file itself is to be proved.
 */
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Kesma.Platform.Tests.Storage;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Services;

/// <summary>The player's window settings on a real store file.</summary>
[Collection("Serial")]
public sealed class DisplaySettingsTests : IDisposable
{
    readonly DataFolder folder = DataFolder.CreateTemporary();
    KeyValueStore? store;

    /// <summary>
    /// Opens the store on first use and returns the same one until Reopened clears the field, so
    /// two calls within a test see the same unsaved or saved state.
    /// </summary>
    KeyValueStore Store() => store ??= KeyValueStore.Open(folder);

    /// <summary>Closes the store and opens it again from its file, as the next start does.</summary>
    KeyValueStore Reopened()
    {
        store?.Dispose();
        store = null;
        return Store();
    }

    /// <summary>
    /// The store is closed before its folder, and the folder's claim is released before the folder
    /// is deleted.
    /// </summary>
    public void Dispose()
    {
        store?.Dispose();
        folder.Dispose();
        folder.DeleteIfTemporary();
    }

    [Fact]
    public void A_fresh_store_gives_the_defaults_and_writes_nothing()
    {
        var s = DisplaySettings.Load(Store());
        Assert.Equal((false, 4, 0), (s.fullscreen, s.multisampling, s.frameCap));
        Assert.Equal((false, 4), (s.fullscreenThisRun, s.multisamplingThisRun));
        // Loading must not write the defaults back, or a later change of a default would not reach
        // players who never chose.
        Assert.Equal(0, Store().count);
    }

    [Fact]
    public void Changes_are_on_disk_for_the_next_start()
    {
        var s = DisplaySettings.Load(Store());
        s.fullscreen = true;
        s.multisampling = 0;
        s.frameCap = 144;
        var next = DisplaySettings.Load(Reopened());
        Assert.Equal((true, 0, 144), (next.fullscreen, next.multisampling, next.frameCap));
        Assert.Equal((true, 0), (next.fullscreenThisRun, next.multisamplingThisRun));
    }

    [Theory]
    [InlineData(DisplaySettings.fullscreenKey, 2)]
    [InlineData(DisplaySettings.fullscreenKey, -1)]
    [InlineData(DisplaySettings.multisamplingKey, 2)]
    [InlineData(DisplaySettings.multisamplingKey, 16)]
    [InlineData(DisplaySettings.frameCapKey, 75)]
    [InlineData(DisplaySettings.frameCapKey, -60)]
    public void A_bad_stored_value_is_reported_in_one_line_and_read_as_the_default(string key, int bad)
    {
        // The bad value goes straight into the store, past the setters, which would have a chance
        // to refuse it. The capture starts afterwards, so the one line counted comes from Load.
        Store().SetInt(key, bad);
        using var log = new LogCapture();
        var s = DisplaySettings.Load(Store());
        var line = Assert.Single(log.lines);
        Assert.Equal(PlatformLogLevel.Warning, line.level);
        Assert.Contains(key, line.text);
        Assert.Contains(bad.ToString(System.Globalization.CultureInfo.InvariantCulture), line.text);
        Assert.Equal((false, 4, 0), (s.fullscreen, s.multisampling, s.frameCap));
        // Left as it was for the player to see; the next change replaces it.
        Assert.Equal(bad, Store().GetInt(key));
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(1, 0, 144)]
    [InlineData(0, 4, 30)]
    [InlineData(2, 16, 75)]
    public void Settings_read_from_the_file_ahead_of_the_store_are_those_the_store_gives_and_report_nothing(int? fullscreen, int? msaa, int? cap)
    {
        // Opening the store here makes the file exist even in the row of three nulls, where no key
        // is written and Peek must come up with the defaults.
        Store();
        if (fullscreen is int f) Store().SetInt(DisplaySettings.fullscreenKey, f);
        if (msaa is int m) Store().SetInt(DisplaySettings.multisamplingKey, m);
        if (cap is int c) Store().SetInt(DisplaySettings.frameCapKey, c);
        // Closing first means the peek reads a file that no open store is holding.
        store!.Dispose();
        store = null;

        DisplaySettings early;
        using (var log = new LogCapture())
        {
            early = DisplaySettings.Peek(KeyValueFilePeek.TryRead(folder.PathOf(KeyValueStore.fileName))!);
            Assert.Empty(log.lines);
        }
        // This load runs outside the capture, so the row 2, 16, 75 may log its warnings here while
        // Peek had to stay silent about the same values.
        var s = DisplaySettings.Load(Store());
        Assert.Equal((s.fullscreen, s.multisampling, s.frameCap, s.fullscreenThisRun, s.multisamplingThisRun),
            (early.fullscreen, early.multisampling, early.frameCap, early.fullscreenThisRun, early.multisamplingThisRun));
        // Bound to no store: a change to it is not kept.
        early.multisampling = s.multisampling == 0 ? 4 : 0;
        Assert.Equal(s.multisampling, DisplaySettings.Load(Reopened()).multisampling);
    }

    [Fact]
    public void The_command_line_s_choices_hold_for_the_run_and_the_store_keeps_the_player_s()
    {
        var stored = DisplaySettings.Load(Store());
        stored.frameCap = 60;
        stored.fullscreen = true;

        var s = DisplaySettings.Load(Reopened());
        // The override takes 75, which the frameCap setter refuses. Fullscreen and multisampling
        // have separate properties for this run, while frameCap itself reads as the overridden
        // value.
        s.OverrideForRun(fullscreen: false, multisampling: 0, frameCap: 75);
        Assert.Equal((false, 0, 75), (s.fullscreenThisRun, s.multisamplingThisRun, s.frameCap));
        Assert.Equal((true, 4), (s.fullscreen, s.multisampling));

        // The store still holds 60, not 75, so the override was not written.
        var next = DisplaySettings.Load(Reopened());
        Assert.Equal((true, 4, 60), (next.fullscreenThisRun, next.multisamplingThisRun, next.frameCap));
    }

    [Fact]
    public void A_cap_that_is_none_of_the_choices_is_refused_and_changes_nothing()
    {
        var s = DisplaySettings.Load(Store());
        s.frameCap = 60;
        // 75 is not among the choices: the setter drops it without throwing, and both the property
        // and the store stay at 60.
        s.frameCap = 75;
        Assert.Equal(60, s.frameCap);
        Assert.Equal(60, Store().GetInt(DisplaySettings.frameCapKey));
    }

    [Fact]
    public void Fullscreen_switched_any_way_is_kept_and_a_new_host_starts_with_unstored_defaults()
    {
        using (var t = TestHost.Start(_ => { }))
        {
            AppWindow.UseSettings(DisplaySettings.Load(Store()));
            // The switch goes through AppWindow rather than the settings object, and must still
            // reach the store bound by UseSettings.
            AppWindow.ToggleFullscreen();
            Assert.True(DisplaySettings.Load(Reopened()).fullscreen);
        }
        using (var t = TestHost.Start(_ => { }))
        {
            Assert.False(AppWindow.settings.fullscreen);
            AppWindow.settings.frameCap = 30; // bound to no store: goes nowhere, throws nothing
        }
        Assert.Equal(0, DisplaySettings.Load(Reopened()).frameCap);
    }
}
