using Kesma.Content.Audio;
using Kesma.Game.Framework;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>The settings panel's sound rows on stage one, pressed through their buttons and heard through the recording backend.</summary>
[Collection("Serial")]
public sealed class PauseSoundTests
{
    /// <summary>Stage one with the settings panel open over the pause panel; <paramref name="stored"/> runs on the store before the settings are read from it.</summary>
    static (TestHost t, RecordingAudioBackend heard) PausedStage(DataFolder? folder = null, Action<KeyValueStore>? stored = null)
    {
        var t = TestHost.Start(GameScenes.Create(), 1, folder: folder);
        stored?.Invoke(t.keyValues);
        var audio = t.host.GetSystem<AudioSystem>()!;
        // As the executable does: the settings come from the store and every change goes back to it.
        audio.settings.Bind(t.keyValues);
        var heard = new RecordingAudioBackend();
        audio.UseBackend(heard);
        t.Step(5);
        t.TapKey("ESCAPE");
        Assert.True(SceneManager.Find("pause")!.GetComponent<PausePanel>()!.isOpen);
        t.Tap(t.Find("settings"));
        t.Step(30);
        heard.Clear();
        return (t, heard);
    }

    static AudioSettings settings => Sound.settings!;

    static string Shown(string name) => SceneManager.Find(name)!.GetComponent<TextLabel>()!.text;

    static Button ButtonOf(TestHost t, string name) => t.Find(name).GetComponent<Button>()!;

    /// <summary>The level an effect is handed to the speaker at now.</summary>
    static float EffectLevel(RecordingAudioBackend heard)
    {
        heard.Clear();
        Sound.Play(GameSounds.pop);
        return heard.effects.Count == 0 ? 0f : heard.effects[^1].volume;
    }

    public static TheoryData<string, string, int, float, float> VolumeRows => new()
    {
        // row, key, default, how the effects' level and the music's level scale with one step down
        { "master-volume", AudioSettings.masterKey, AudioSettings.defaultMaster, 70f / 80f, 70f / 80f },
        { "effects-volume", AudioSettings.effectsKey, AudioSettings.defaultEffects, 0.9f, 1f },
        { "music-volume", AudioSettings.musicKey, AudioSettings.defaultMusic, 1f, 50f / 60f },
    };

    [Theory]
    [MemberData(nameof(VolumeRows))]
    public void Minus_and_plus_step_a_volume_by_ten_that_is_stored_and_heard_at_once(string row, string key, int start, float effectsScale, float musicScale)
    {
        var (t, heard) = PausedStage();
        using var _ = t;
        t.Step();
        Assert.NotNull(heard.music);
        var (effects0, music0) = (EffectLevel(heard), heard.musicVolume);
        Assert.Equal($"{start}%", Shown(row + "-value"));

        t.Tap(t.Find(row + "-lower"));
        t.Tap(t.Find(row + "-lower"));
        t.Step();
        var lowered = EffectLevel(heard);
        Assert.Equal(start - 20, t.keyValues.GetInt(key));

        heard.Clear();
        t.Tap(t.Find(row + "-raise"));
        // The effect rows answer each step with a sample at the level just set; the music is heard as it plays on.
        var samples = heard.effects.Where(e => e.name == GameSounds.pop).ToList();
        t.Step();
        Assert.Equal(start - 10, t.keyValues.GetInt(key));
        Assert.Equal($"{start - 10}%", Shown(row + "-value"));
        var (effects1, music1) = (EffectLevel(heard), heard.musicVolume);
        Assert.Equal(effects0 * effectsScale, effects1, 4);
        Assert.Equal(music0 * musicScale, music1, 4);
        if (effectsScale < 1f)
        {
            Assert.True(effects1 > lowered, $"plus should make effects louder ({lowered} -> {effects1})");
            Assert.Equal(effects1, Assert.Single(samples).volume, 4);
        }
        else
        {
            Assert.Empty(samples);
        }
    }

    [Theory]
    [InlineData(85, "-raise", 90)]
    [InlineData(85, "-lower", 80)]
    [InlineData(95, "-raise", 100)]
    [InlineData(5, "-lower", 0)]
    [InlineData(0, "-raise", 10)]
    [InlineData(100, "-raise", 100)]
    [InlineData(0, "-lower", 0)]
    public void A_step_lands_on_the_grid_of_tens_and_the_button_at_an_end_of_the_range_is_dimmed(int stored, string button, int expected)
    {
        var (t, _) = PausedStage(stored: s => s.SetInt(AudioSettings.effectsKey, stored));
        using var _ = t;
        Assert.Equal($"{stored}%", Shown("effects-volume-value"));
        t.Tap(t.Find("effects-volume" + button));
        Assert.Equal(expected, settings.effectsPercent);
        Assert.Equal(expected, t.keyValues.GetInt(AudioSettings.effectsKey));
        Assert.Equal($"{expected}%", Shown("effects-volume-value"));
        Assert.Equal(expected > 0, ButtonOf(t, "effects-volume-lower").interactable);
        Assert.Equal(expected < 100, ButtonOf(t, "effects-volume-raise").interactable);
    }

    [Fact]
    public void The_sound_switch_mutes_effects_and_music_and_brings_them_back_at_their_levels()
    {
        var (t, heard) = PausedStage();
        using var _ = t;
        t.Step();
        var (effects, music) = (EffectLevel(heard), heard.musicVolume);
        Assert.True(effects > 0f && music > 0f);
        Assert.Equal("ON", Shown("sound-state-label"));

        heard.Clear();
        t.Tap(t.Find("sound"));
        Assert.True(settings.muted);
        Assert.Equal(1, t.keyValues.GetInt(AudioSettings.muteKey));
        Assert.Equal("OFF", Shown("sound-state-label"));
        Assert.DoesNotContain(heard.effects, e => e.name == GameSounds.pop);
        // Muted, every press is silent (its click too), and the music plays on at nothing.
        heard.Clear();
        t.Tap(t.Find("master-volume-raise"));
        Assert.Empty(heard.effects);
        Assert.Equal(0f, heard.musicVolume);
        Assert.Equal(90, settings.masterPercent);

        heard.Clear();
        t.Tap(t.Find("sound"));
        Assert.False(settings.muted);
        Assert.Equal(0, t.keyValues.GetInt(AudioSettings.muteKey));
        Assert.Equal("ON", Shown("sound-state-label"));
        // Switching the sound on is heard at once, at the level set while it was off.
        Assert.Equal(effects * 90f / 80f, Assert.Single(heard.effects, e => e.name == GameSounds.pop).volume, 4);
        Assert.Equal(music * 90f / 80f, heard.musicVolume, 4);
    }

    [Fact]
    public void The_sound_settings_are_the_same_after_a_relaunch_on_the_same_data_folder()
    {
        var (first, _) = PausedStage();
        DataFolder folder;
        using (first)
        {
            first.Tap(first.Find("sound"));
            first.Tap(first.Find("master-volume-raise"));
            first.Tap(first.Find("effects-volume-lower"));
            for (int i = 0; i < 3; i++) first.Tap(first.Find("music-volume-lower"));
            folder = first.DisposeKeepingData();
        }

        try
        {
            var (again, _) = PausedStage(folder);
            using var _ = again;
            Assert.Equal((true, 90, 90, 30), (settings.muted, settings.masterPercent, settings.effectsPercent, settings.musicPercent));
            Assert.Equal("OFF", Shown("sound-state-label"));
            Assert.Equal("90%", Shown("master-volume-value"));
            Assert.Equal("90%", Shown("effects-volume-value"));
            Assert.Equal("30%", Shown("music-volume-value"));
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }
}
