using System.Numerics;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Platform.Audio;

/// <summary>
/// The host's audio: plays effects by name, once or at a world position (quieter and to one side by where
/// they are from the listener), keeps one music track looping, and applies the player's volumes. Every
/// play draws a small pitch change from a stream of its own, seeded from the host's seed, so a replay
/// sounds the same and adding a sound never shifts the game's own random draws. A backend fault never
/// reaches the game: it is logged once and play goes on silent.
/// </summary>
public sealed class AudioSystem : HostSystem
{
    readonly Random variance;
    readonly HashSet<string> unknownNames = new(StringComparer.Ordinal);
    SoundClip? musicClip;
    float appliedMusicVolume = -1f;
    // Per clip: the frame it last played in and how often in that frame. Sized for the whole bank ahead:
    // the first sound of a run may come long after warm-up (the first footstep) and must not allocate.
    int[] playedFrame = new int[64];
    int[] playedCount = new int[64];

    public AudioSystem(int? seed = null)
    {
        variance = seed is int s ? new Random(s) : new Random();
        current = this;
    }

    /// <summary>The audio of the running host, or null when none runs.</summary>
    public static AudioSystem? current { get; private set; }

    // Late in the frame, after the drawing, so the music is fed once a frame paused or not.
    public override int order => 20_000;

    public AudioSettings settings { get; } = new();

    public IAudioBackend backend { get; private set; } = new SilentAudioBackend();

    /// <summary>What positional sounds are heard from; null hears from the main camera.</summary>
    public Transform? listener { get; set; }

    /// <summary>Up to this distance a positional sound plays at its full level.</summary>
    public float fullVolumeDistance { get; set; } = 18f;

    /// <summary>From this distance on a positional sound is not heard.</summary>
    public float silentDistance { get; set; } = 50f;

    /// <summary>The sideways distance at which a sound sits as far to one side as it goes.</summary>
    public float panDistance { get; set; } = 12f;

    /// <summary>How far to one side a sound may sit (1 = one speaker only); a soft stereo keeps both ears busy.</summary>
    public float maxPan { get; set; } = 0.6f;

    /// <summary>
    /// How often one effect may start in a single frame: a burst of pieces landing together sounds as a
    /// few, not as a wall of the same sound at many times its level.
    /// </summary>
    public int maxPlaysPerFrame { get; set; } = 4;

    /// <summary>The track looping now, or null.</summary>
    public string? music => musicClip?.name;

    /// <summary>Replaces the backend (disposing the old one) and carries the music over to the new one.</summary>
    public void UseBackend(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, backend)) return;
        var old = backend;
        backend = next;
        Close(old);
        appliedMusicVolume = -1f;
        if (musicClip != null) Guard(static (self, clip) => self.backend.PlayMusic(clip!, self.MusicVolumeOf(clip!)), musicClip);
    }

    /// <summary>Plays an effect once, without a place. False when nothing by that name exists.</summary>
    public bool Play(string name, float volume = 1f, float pitch = 1f) => Emit(name, volume, pitch, null);

    /// <summary>Plays an effect once at a world position. False when nothing by that name exists.</summary>
    public bool PlayAt(string name, Vector3 position, float volume = 1f, float pitch = 1f) => Emit(name, volume, pitch, position);

    /// <summary>Loops <paramref name="name"/> as the music; the track already playing goes on where it is.</summary>
    public bool PlayMusic(string name)
    {
        var clip = Lookup(name);
        if (clip == null) return false;
        if (ReferenceEquals(clip, musicClip)) return true;
        musicClip = clip;
        appliedMusicVolume = MusicVolumeOf(clip);
        Guard(static (self, c) => self.backend.PlayMusic(c!, self.appliedMusicVolume), clip);
        return true;
    }

    public void StopMusic()
    {
        if (musicClip == null) return;
        musicClip = null;
        Guard(static (self, _) => self.backend.StopMusic(), null);
    }

    /// <summary>The level and side a sound at <paramref name="position"/> has for the listener now.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public (float gain, float pan) Spatialise(Vector3 position)
    {
        var ear = ListenerTransform();
        if (ear == null) return (1f, 0f);
        var offset = position - ear.position;
        var distance = offset.Length();
        float gain;
        if (distance <= fullVolumeDistance) gain = 1f;
        else if (distance >= silentDistance || silentDistance <= fullVolumeDistance) gain = 0f;
        else
        {
            // Squared falloff: a sound fades gently at first and is gone well before the edge feels abrupt.
            var t = 1f - (distance - fullVolumeDistance) / (silentDistance - fullVolumeDistance);
            gain = t * t;
        }
        var side = panDistance > 0f ? Vector3.Dot(offset, ear.right) / panDistance : 0f;
        return (gain, Math.Clamp(side, -1f, 1f) * Math.Clamp(maxPan, 0f, 1f));
    }

    public override void OnDraw()
    {
        if (musicClip != null)
        {
            var volume = MusicVolumeOf(musicClip);
            if (volume != appliedMusicVolume)
            {
                appliedMusicVolume = volume;
                Guard(static (self, _) => self.backend.SetMusicVolume(self.appliedMusicVolume), null);
            }
        }
        Guard(static (self, _) => self.backend.Update(), null);
    }

    public override void OnShutdown()
    {
        Close(backend);
        backend = new SilentAudioBackend();
        musicClip = null;
        settings.Unbind();
        if (current == this) current = null;
    }

    bool Emit(string name, float volume, float pitch, Vector3? position)
    {
        var clip = Lookup(name);
        if (clip == null) return false;
        // Drawn before anything can skip the play, so muting never changes what a replay draws later.
        var u = (float)variance.NextDouble() * 2f - 1f;
        var finalPitch = Math.Max(0.05f, pitch * (1f + u * clip.pitchVariance));
        var level = clip.volume * Math.Clamp(volume, 0f, 1f) * settings.effectsGain;
        float pan = 0f;
        if (position is Vector3 at)
        {
            var (gain, side) = Spatialise(at);
            level *= gain;
            pan = side;
        }
        if (level <= 0f || !TakeTurn(clip)) return true;
        var sound = new PlayedSound(clip, Math.Min(level, 1f), finalPitch, pan, position, Time.frameCount);
        try
        {
            backend.Play(sound);
        }
        catch (Exception e)
        {
            Fail(e);
        }
        return true;
    }

    bool TakeTurn(SoundClip clip)
    {
        int i = clip.index;
        if (i >= playedFrame.Length)
        {
            int size = Math.Max(i + 1, SoundBank.clips.Count);
            Array.Resize(ref playedFrame, size);
            Array.Resize(ref playedCount, size);
        }
        if (playedFrame[i] != Time.frameCount)
        {
            playedFrame[i] = Time.frameCount;
            playedCount[i] = 0;
        }
        if (playedCount[i] >= maxPlaysPerFrame) return false;
        playedCount[i]++;
        return true;
    }

    SoundClip? Lookup(string name)
    {
        var clip = SoundBank.Find(name);
        if (clip == null && unknownNames.Add(name))
            Log.Warning($"No sound is named '{name}'; it plays silent.");
        return clip;
    }

    float MusicVolumeOf(SoundClip clip) => clip.volume * settings.musicGain;

    Transform? ListenerTransform()
    {
        if (listener != null && !listener.sceneObject.IsDestroyed) return listener;
        return Rendering.Camera.main?.transform;
    }

    // Static lambdas with the state passed in: a capturing lambda would allocate on every frame.
    void Guard(Action<AudioSystem, SoundClip?> call, SoundClip? clip)
    {
        try
        {
            call(this, clip);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    void Fail(Exception e)
    {
        Log.Error($"audio failed ({e.Message}): the game plays silent");
        var broken = backend;
        backend = new SilentAudioBackend();
        Close(broken);
    }

    static void Close(IAudioBackend b)
    {
        try
        {
            b.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"closing the audio failed ({e.Message})");
        }
    }
}
