/*
 * Drives the audio system through a running host and checks which sounds, levels, pitches and pans
 * reach the backend. Apart from the test that needs no host, the tests build an AudioStage, call
 * its audio system, and read what arrived from stage.recorder, so no sound device takes part. An
 * effect can be read straight after the call that played it; limits and volume changes that work
 * per frame need a host.Step in between. Later tests swap in another backend to cover hand-over,
 * device failure and memory use.
 */
using System.Numerics;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These share static state
/// such as AudioSystem.current, Time, GameRandom and SoundBank.buttonPress, which a second host
/// alive at the same time would disturb.
/// </summary>
[Collection("Serial")]
public sealed class AudioModelTests
{
    /// <summary>
    /// The level is master × effects × clip volume × requested volume. The quiet clip is registered
    /// at 0.5, so 0.8 × 1 × 0.5 × 0.5 gives 0.2. A request of 2 at full volume still arrives as 1,
    /// because the product is capped.
    /// </summary>
    [Theory]
    [InlineData(100, 100, AudioStage.plain, 1f, 1f)]
    [InlineData(50, 100, AudioStage.plain, 1f, 0.5f)]
    [InlineData(50, 50, AudioStage.plain, 1f, 0.25f)]
    [InlineData(80, 100, AudioStage.quiet, 0.5f, 0.2f)]
    [InlineData(100, 100, AudioStage.plain, 2f, 1f)]
    [InlineData(0, 100, AudioStage.plain, 1f, 0f)]
    public void An_effects_level_is_the_clip_the_call_and_the_players_volumes_multiplied(int master, int effects, string clip, float requested, float expected)
    {
        using var stage = new AudioStage();
        stage.audio.settings.masterPercent = master;
        stage.audio.settings.effectsPercent = effects;
        // Play answers true for a known clip even when its level comes to zero.
        Assert.True(stage.audio.Play(clip, requested));
        if (expected == 0f)
        {
            // A level of zero never reaches the backend, so there is no last effect to read and
            // the test has to stop here.
            Assert.Empty(stage.recorder.effects);
            return;
        }
        Assert.Equal(expected, stage.last.volume, 4);
        // Play without a place carries no position and stays in the middle, unlike PlayAt.
        Assert.Null(stage.last.position);
        Assert.Equal(0f, stage.last.pan);
    }

    [Fact]
    public void Mute_silences_effects_and_music_and_unmuting_brings_the_music_back_at_its_level()
    {
        using var stage = new AudioStage();
        var settings = stage.audio.settings;
        settings.masterPercent = 100;
        settings.musicPercent = 50;
        stage.audio.PlayMusic(AudioStage.tune);
        // The tune is registered at volume 0.5, so 1 × 0.5 × 0.5 gives 0.25.
        Assert.Equal(0.25f, stage.recorder.musicVolume, 4);

        settings.muted = true;
        // A frame passes before the music volume is read, which gives the system its chance to
        // hand the changed setting to the backend.
        stage.host.Step();
        stage.audio.Play(AudioStage.plain);
        stage.audio.PlayAt(AudioStage.plain, Vector3.UnitZ);
        Assert.Empty(stage.recorder.effects);
        Assert.Equal(0f, stage.recorder.musicVolume);
        // The muted track stays loaded at volume zero instead of being stopped, which is what lets
        // it go on later.
        Assert.Equal(AudioStage.tune, stage.recorder.music?.name);

        settings.muted = false;
        stage.host.Step();
        Assert.Equal(0.25f, stage.recorder.musicVolume, 4);
        // Still one start: unmuting raised the volume of the running track and did not begin it
        // again.
        Assert.Equal(1, stage.recorder.musicStarts);
    }

    [Fact]
    public void Pitch_varies_within_the_clips_bounds_and_replays_exactly_from_the_same_seed()
    {
        float[] Pitches(int seed)
        {
            using var stage = new AudioStage(seed);
            for (int i = 0; i < 300; i++)
            {
                stage.audio.Play(AudioStage.varied);
                // Stepping gives every play a frame of its own. Without it, plays beyond
                // maxPlaysPerFrame would be dropped and far fewer than 300 pitches recorded.
                stage.host.Step();
            }
            return stage.recorder.effects.Select(e => e.pitch).ToArray();
        }

        var first = Pitches(7);
        Assert.All(first, p => Assert.InRange(p, 1f - AudioStage.variance, 1f + AudioStage.variance));
        // The whole range is used, not a sliver of it.
        Assert.True(first.Min() < 1f - AudioStage.variance * 0.8f && first.Max() > 1f + AudioStage.variance * 0.8f, $"{first.Min()}…{first.Max()}");
        // The same seed must give the same sequence, pitch for pitch, and the next line proves
        // that the seed matters at all.
        Assert.Equal(first, Pitches(7));
        Assert.NotEqual(first, Pitches(8));
    }

    /// <summary>
    /// Two hosts start from the same seed and draw 20 game values, one of them with a varied sound
    /// before each draw. If pitch variance took its numbers from GameRandom, the second list would
    /// shift and replays would depend on which sounds were played.
    /// </summary>
    [Fact]
    public void Sounds_draw_from_their_own_stream_so_the_games_random_draws_stay_the_same()
    {
        float[] GameDraws(bool withSounds)
        {
            using var stage = new AudioStage(3);
            var draws = new float[20];
            for (int i = 0; i < draws.Length; i++)
            {
                if (withSounds) stage.audio.Play(AudioStage.varied);
                draws[i] = GameRandom.value;
            }
            return draws;
        }

        Assert.Equal(GameDraws(false), GameDraws(true));
    }

    [Fact]
    public void A_clip_without_variance_plays_at_the_pitch_asked_for()
    {
        using var stage = new AudioStage();
        stage.audio.Play(AudioStage.plain, pitch: 1.5f);
        Assert.Equal(1.5f, stage.last.pitch);
    }

    /// <summary>
    /// The gains fit a square fall-off that is full up to 18 units and silent from 50: at 34, (50 −
    /// 34) / 32 is 0.5, squared 0.25; at 30, 20 / 32 is 0.625, squared 0.390625. Pan takes its sign
    /// from the side but does not grow in proportion to the offset: 6 to the right gives 0.3, 30 to
    /// the left gives −0.6.
    /// </summary>
    public static TheoryData<Vector3, float, float> Places => new()
    {
        // The camera sits at the origin looking along +z, its right along +x.
        { new Vector3(0, 0, 10), 1f, 0f },
        { new Vector3(0, 0, 18), 1f, 0f },
        { new Vector3(0, 0, 34), 0.25f, 0f },
        { new Vector3(6, 0, 5), 1f, 0.3f },
        { new Vector3(-30, 0, 0), 0.390625f, -0.6f },
        { new Vector3(0, 0, 50), 0f, 0f },
        { new Vector3(0, 0, -80), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_sound_in_the_world_fades_with_distance_from_the_listener_and_pans_to_its_side(Vector3 at, float gain, float pan)
    {
        using var stage = new AudioStage();
        stage.audio.settings.masterPercent = 100;
        // Spatialise is checked by itself first, then PlayAt must deliver the same gain and pan.
        // With master at 100 and a clip at full volume, the recorded level equals the gain as long
        // as the default effects volume leaves it unchanged.
        var (g, p) = stage.audio.Spatialise(at);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
        stage.audio.PlayAt(AudioStage.plain, at);
        if (gain == 0f)
        {
            Assert.Empty(stage.recorder.effects);
            return;
        }
        Assert.Equal(gain, stage.last.volume, 3);
        Assert.Equal(pan, stage.last.pan, 3);
        Assert.Equal(at, stage.last.position);
    }

    [Fact]
    public void A_listener_the_game_sets_is_heard_from_and_the_camera_takes_over_when_it_is_destroyed()
    {
        // The ear stands 100 units from the camera, well beyond hearing range, so a gain of 1 or 0
        // tells which of the two is listening.
        using var stage = new AudioStage(more: s => s.Object("ear", new Vector3(0, 0, 100)));
        stage.audio.listener = stage.host.Find("ear").transform;
        Assert.Equal(1f, stage.audio.Spatialise(new Vector3(0, 0, 95)).gain);
        Assert.Equal(0f, stage.audio.Spatialise(Vector3.Zero).gain);

        Kesma.Platform.Scenes.SceneObject.Destroy(stage.host.Find("ear"));
        // Destruction gets a frame to complete. The listener is not reassigned, so the system
        // itself has to notice that it is gone and fall back to the camera.
        stage.host.Step();
        Assert.Equal(1f, stage.audio.Spatialise(Vector3.Zero).gain);
    }

    [Fact]
    public void One_effect_starts_at_most_a_few_times_a_frame_and_again_in_the_next()
    {
        using var stage = new AudioStage();
        // Twenty calls must exceed maxPlaysPerFrame for this to prove anything. The limit counts
        // by clip, so the quiet clip still sounds in the frame where the plain one is used up.
        for (int i = 0; i < 20; i++) stage.audio.Play(AudioStage.plain);
        stage.audio.Play(AudioStage.quiet);
        Assert.Equal(stage.audio.maxPlaysPerFrame, stage.recorder.Count(AudioStage.plain));
        Assert.Equal(1, stage.recorder.Count(AudioStage.quiet));
        stage.host.Step();
        stage.audio.Play(AudioStage.plain);
        // The count starts afresh with the new frame, so one more play gets through on top of the
        // earlier ones.
        Assert.Equal(stage.audio.maxPlaysPerFrame + 1, stage.recorder.Count(AudioStage.plain));
    }

    [Fact]
    public void Plays_record_their_frame_so_a_test_knows_when_something_sounded()
    {
        using var stage = new AudioStage();
        stage.host.Step(3);
        // Read after stepping and before playing, so it is the number of the frame in which the
        // call happens.
        var frame = Time.frameCount;
        stage.audio.Play(AudioStage.plain);
        Assert.Equal(frame, stage.last.frame);
        Assert.Equal(AudioStage.plain, stage.last.name);
    }

    [Fact]
    public void An_unknown_name_is_one_warning_and_silence()
    {
        using var log = new LogCapture();
        using var stage = new AudioStage();
        Assert.False(stage.audio.Play("no-such-sound"));
        Assert.False(stage.audio.PlayAt("no-such-sound", Vector3.Zero));
        Assert.False(stage.audio.PlayMusic("no-such-sound"));
        Assert.Empty(stage.recorder.effects);
        // Three calls of different kinds share one warning: the name is remembered after the
        // first, so a missing clip asked for every frame cannot flood the log.
        Assert.Single(log.lines, l => l.level == PlatformLogLevel.Warning && l.text.Contains("no-such-sound"));
    }

    [Fact]
    public void The_same_track_asked_for_again_plays_on_and_a_new_backend_picks_it_up()
    {
        using var stage = new AudioStage();
        stage.audio.PlayMusic(AudioStage.tune);
        stage.audio.PlayMusic(AudioStage.tune);
        Assert.Equal(1, stage.recorder.musicStarts);

        var next = new RecordingAudioBackend();
        // Changing the backend closes the old one and starts the current track on the new one, so
        // the music survives the swap without another PlayMusic.
        stage.audio.UseBackend(next);
        Assert.True(stage.recorder.disposed);
        Assert.Equal(AudioStage.tune, next.music?.name);

        stage.audio.StopMusic();
        Assert.Null(next.music);
        Assert.Null(stage.audio.music);
        // Disposing the host closes whichever backend is in use. The using declaration disposes it
        // again at the end of the test, so a second Dispose has to be harmless.
        stage.host.Dispose();
        Assert.True(next.disposed);
    }

    /// <summary>
    /// Stands for a device that claims to be audible but throws on every effect and again when
    /// closed, so neither failure may escape into the game.
    /// </summary>
    sealed class BrokenBackend : IAudioBackend
    {
        public int plays;
        public bool audible => true;
        public void Play(in PlayedSound sound)
        {
            // Counted before the throw, so that a failed attempt shows up in the test.
            plays++;
            throw new InvalidOperationException("the device went away");
        }
        public void PlayMusic(SoundClip clip, float volume) { }
        public void SetMusicVolume(float volume) { }
        public void StopMusic() { }
        public void Update() { }
        public void Dispose() => throw new InvalidOperationException("and cannot be closed");
    }

    [Fact]
    public void A_failing_device_is_logged_once_and_the_game_plays_on_silent()
    {
        using var log = new LogCapture();
        using var stage = new AudioStage();
        var broken = new BrokenBackend();
        stage.audio.UseBackend(broken);
        stage.audio.Play(AudioStage.plain);
        stage.audio.Play(AudioStage.plain);
        stage.host.Step();
        // The second play does not reach the broken backend: after the first failure the system
        // goes over to one that is not audible.
        Assert.Equal(1, broken.plays);
        Assert.False(stage.audio.backend.audible);
        Assert.Single(log.lines, l => l.level == PlatformLogLevel.Error && l.text.Contains("plays silent"));
    }

    [Fact]
    public void Without_a_host_the_game_facing_calls_are_silent()
    {
        // Holds as long as no other host is alive. The static Sound calls then have nowhere to go
        // and must return quietly, a null name included.
        Assert.Null(AudioSystem.current);
        Sound.Play(AudioStage.plain);
        Sound.PlayAt(AudioStage.plain, Vector3.One);
        Sound.PlayMusic(AudioStage.tune);
        Sound.Play(null);
        Assert.Null(Sound.settings);
    }

    [Fact]
    public void Pressing_an_interface_button_plays_the_press_sound_once_and_a_disabled_one_stays_quiet()
    {
        // The press sound is static and outlives this host, so it is put back in the finally block
        // even when an assertion fails.
        var before = SoundBank.buttonPress;
        SoundBank.buttonPress = AudioStage.plain;
        try
        {
            Button button = null!;
            using var stage = new AudioStage(more: s =>
            {
                s.Object("dispatcher").AddComponent<InputDispatcher>();
                var canvas = s.Object("canvas");
                canvas.AddComponent<Canvas>().referenceSize = new Vector2(1280, 720);
                var b = s.Object("button", parent: canvas);
                b.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
                b.AddComponent<Image>();
                button = b.AddComponent<Button>();
            });
            // The button is centred on a 1280 × 720 canvas, so (640, 360) hits its middle. The
            // finger rests for three frames to show that the sound belongs to the press and does
            // not repeat while it is held.
            stage.host.FingerDown(new Vector2(640, 360));
            stage.host.Step(3);
            stage.host.FingerUp();
            stage.host.Step();
            Assert.Equal(1, stage.recorder.Count(AudioStage.plain));

            button.interactable = false;
            stage.host.FingerDown(new Vector2(640, 360));
            stage.host.Step();
            stage.host.FingerUp();
            stage.host.Step();
            // The count is the total since the stage began, so staying at 1 means that the
            // disabled button added nothing.
            Assert.Equal(1, stage.recorder.Count(AudioStage.plain));
        }
        finally
        {
            SoundBank.buttonPress = before;
        }
    }

    [Fact]
    public void Playing_effects_and_the_frames_audio_allocate_nothing()
    {
        using var stage = new AudioStage();
        // The silent backend keeps no list of what it is given, so the figures show the audio
        // system's own allocations and not a recorder's.
        stage.audio.UseBackend(new SilentAudioBackend());
        // Every play goes the whole way to the backend, none is turned away as one too many.
        stage.audio.maxPlaysPerFrame = int.MaxValue;
        stage.audio.PlayMusic(AudioStage.tune);
        void Burst()
        {
            for (int i = 0; i < 100; i++)
            {
                stage.audio.Play(AudioStage.varied);
                // The farthest place is under 40 units from the camera, inside the hearing range
                // of 50, so no play is skipped for having no gain.
                stage.audio.PlayAt(AudioStage.plain, new Vector3(i % 7, 0, i % 40));
                Sound.PlayAt(AudioStage.quiet, new Vector3(3, 0, 9));
            }
            // Switching between 50 and 60 makes every burst a real change of volume, so the
            // frame's music update has work to do.
            stage.audio.settings.musicPercent = stage.audio.settings.musicPercent == 50 ? 60 : 50;
            stage.audio.OnDraw();
        }
        // An unmeasured burst first, which takes compilation and first-use work out of the rounds.
        Burst();
        // The runtime may allocate once on this thread while it recompiles a hot method; an allocation of
        // ours would show in every round, so the quietest round must read zero.
        var rounds = new long[5];
        for (int r = 0; r < rounds.Length; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Burst();
            rounds[r] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(rounds.Min() == 0, $"bytes per round: {string.Join(", ", rounds)}");
    }

    /// <summary>
    /// Unlike the test above, this one allows no warm-up on the host it measures: whatever a first
    /// sound needs must be ready when the host starts. The recorder stays in use, so storing two
    /// effects may not allocate either.
    /// </summary>
    [Fact]
    public void The_first_sound_of_a_host_allocates_nothing_even_long_after_warm_up()
    {
        // An earlier host compiles the way a sound takes, so what is measured is the new host's own state.
        using (var earlier = new AudioStage())
        {
            earlier.audio.PlayAt(AudioStage.plain, Vector3.UnitZ);
            earlier.audio.Play(AudioStage.quiet);
        }

        using var stage = new AudioStage();
        stage.host.Step(90);
        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.audio.PlayAt(AudioStage.plain, Vector3.UnitZ);
        stage.audio.Play(AudioStage.quiet);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, stage.recorder.effects.Count);
    }
}
