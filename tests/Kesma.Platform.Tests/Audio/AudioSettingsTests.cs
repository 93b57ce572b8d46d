/*
 * Checks that the player's volumes and mute are read from the store, kept within range, written on
 * change and announced. A test opens a store in a temporary folder and binds an AudioSettings to
 * it; from then on a setter writes straight through. The relaunch is played by closing that store
 * and binding fresh settings to a second one on the same folder.
 */
using Kesma.Platform.Audio;
using Kesma.Platform.Storage;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Audio;

/// <summary>The player's volumes and mute in the real key-value store, across a relaunch.</summary>
public sealed class AudioSettingsTests
{
    [Fact]
    public void Unstored_settings_read_as_the_defaults_and_write_nothing_until_changed()
    {
        // Declared before the store so that it is disposed after it: the folder must outlast the
        // open store.
        using var temp = new TemporaryDataFolder();
        using var store = KeyValueStore.Open(temp.folder);
        var settings = new AudioSettings();
        settings.Bind(store);
        Assert.Equal((AudioSettings.defaultMaster, AudioSettings.defaultEffects, AudioSettings.defaultMusic, false),
            (settings.masterPercent, settings.effectsPercent, settings.musicPercent, settings.muted));
        Assert.Equal(0, store.count);
    }

    [Fact]
    public void Changes_are_stored_as_whole_percent_under_our_own_keys_and_read_back_after_a_relaunch()
    {
        using var temp = new TemporaryDataFolder();
        using (var store = KeyValueStore.Open(temp.folder))
        {
            var settings = new AudioSettings();
            settings.Bind(store);
            settings.masterPercent = 35;
            settings.effectsPercent = 70;
            settings.musicPercent = 0;
            settings.muted = true;
            // The keys are spelled out here instead of taken from the constants, because a changed
            // key would lose the settings players have already stored.
            Assert.Equal(35, store.GetInt("kesma.volume.master"));
            Assert.Equal(70, store.GetInt("kesma.volume.effects"));
            Assert.Equal(0, store.GetInt("kesma.volume.music"));
            Assert.Equal(1, store.GetInt("kesma.audio.mute"));
        }

        using var reopened = KeyValueStore.Open(temp.folder);
        var again = new AudioSettings();
        again.Bind(reopened);
        Assert.Equal((35, 70, 0, true), (again.masterPercent, again.effectsPercent, again.musicPercent, again.muted));
        // Mute brings the gain to zero but leaves the percentages alone, so unmuting restores 0.35
        // × 0.7 = 0.245.
        Assert.Equal(0f, again.effectsGain);
        again.muted = false;
        Assert.Equal(0.35f * 0.7f, again.effectsGain, 5);
        Assert.Equal(0f, again.musicGain);
        // The fallback of −1 shows that unmuting stores a real 0 and does not remove the entry.
        Assert.Equal(0, reopened.GetInt("kesma.audio.mute", -1));
    }

    [Theory]
    [InlineData(250, 100)]
    [InlineData(-4, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(55, 55)]
    public void A_volume_out_of_range_reads_as_the_nearest_edge_whether_set_or_found_in_the_store(int value, int expected)
    {
        using var temp = new TemporaryDataFolder();
        using var store = KeyValueStore.Open(temp.folder);
        // Written past the settings, so the range has to be enforced on reading too: a stored 250
        // reads as 100.
        store.SetInt(AudioSettings.musicKey, value);
        var settings = new AudioSettings();
        settings.Bind(store);
        Assert.Equal(expected, settings.musicPercent);

        settings.masterPercent = value;
        Assert.Equal(expected, settings.masterPercent);
        // What is stored is the limited value, not the one passed in. The default as fallback
        // keeps this true where the limited value equals the default and nothing needed writing.
        Assert.Equal(expected, store.GetInt(AudioSettings.masterKey, AudioSettings.defaultMaster));
    }

    /// <summary>
    /// No store is bound here, so announcing works without one. Four assignments make two changes,
    /// since repeating a value is not a change.
    /// </summary>
    [Fact]
    public void Every_change_is_announced_once_and_a_value_set_again_is_not()
    {
        var settings = new AudioSettings();
        int changes = 0;
        settings.changed += () => changes++;
        settings.effectsPercent = 40;
        settings.effectsPercent = 40;
        settings.muted = true;
        settings.muted = true;
        Assert.Equal(2, changes);
    }
}
