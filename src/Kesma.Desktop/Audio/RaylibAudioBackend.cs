using System.Runtime.InteropServices;
using Kesma.Platform.Audio;
using Kesma.Platform.Services;
using Raylib_cs;
using Sound = Raylib_cs.Sound;

namespace Kesma.Desktop.Audio;

/// <summary>
/// Plays the model's sounds through raylib's audio device. Each effect is loaded once from its synthesized
/// samples, with a few voices so quick repeats overlap instead of cutting each other off; the music is a
/// WAV in native memory streamed in a loop. Open it with <see cref="TryOpen"/>: without a device there is
/// no backend at all, and the game plays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const int voicesPerEffect = 4;

    // Frames per streaming buffer: about 190 ms, so a slow frame (a busy stage under a software renderer
    // takes 50 ms) never lets the music run dry.
    const int streamBufferFrames = 8192;

    Sound[]?[] effects = [];
    int[] nextVoice = [];
    bool[] tried = [];
    Music music;
    bool musicLoaded;
    byte* musicFile;
    bool disposed;

    RaylibAudioBackend() { }

    public bool audible => !disposed;

    /// <summary>
    /// Opens the device and loads every sound in the bank; null when the device does not open (no sound card,
    /// a virtual display), after saying why in the log.
    /// </summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            // Raylib's own warning about a missing device would be a second line saying the same.
            AlsaMessages.Quieten();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("no audio device: the game plays silent");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(streamBufferFrames);
            var backend = new RaylibAudioBackend();
            backend.LoadAll();
            return backend;
        }
        catch (Exception e)
        {
            Log.Info($"no audio ({e.Message}): the game plays silent");
            return null;
        }
    }

    public void Play(in PlayedSound sound)
    {
        if (disposed) return;
        var voices = VoicesOf(sound.clip);
        if (voices == null) return;
        int index = sound.clip.index;
        // A free voice if there is one; otherwise the one that started longest ago gives way.
        int pick = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            int v = (nextVoice[index] + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[v])) { pick = v; break; }
        }
        if (pick < 0) pick = nextVoice[index];
        nextVoice[index] = (pick + 1) % voices.Length;
        var voice = voices[pick];
        Raylib.SetSoundVolume(voice, sound.volume);
        Raylib.SetSoundPitch(voice, sound.pitch);
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(voice, 0.5f - 0.5f * Math.Clamp(sound.pan, -1f, 1f));
        Raylib.PlaySound(voice);
    }

    public void PlayMusic(SoundClip clip, float volume)
    {
        if (disposed) return;
        UnloadMusic();
        if (!TryRender(clip)) return;
        var samples = clip.Samples();
        int size = PcmConversion.WavSize(samples.Length);
        // The stream reads the file from this memory while it plays, so it must not move: native memory.
        musicFile = (byte*)NativeMemory.Alloc((nuint)size);
        PcmConversion.WriteWav(samples, clip.sampleRate, new Span<byte>(musicFile, size));
        var type = ".wav"u8;
        fixed (byte* fileType = type)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, musicFile, size);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"the music '{clip.name}' could not be loaded; it plays silent");
            NativeMemory.Free(musicFile);
            musicFile = null;
            return;
        }
        musicLoaded = true;
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
    }

    public void SetMusicVolume(float volume)
    {
        if (musicLoaded) Raylib.SetMusicVolume(music, volume);
    }

    public void StopMusic() => UnloadMusic();

    public void Update()
    {
        if (musicLoaded) Raylib.UpdateMusicStream(music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UnloadMusic();
        foreach (var voices in effects)
        {
            if (voices == null) continue;
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        effects = [];
        Raylib.CloseAudioDevice();
    }

    void LoadAll()
    {
        foreach (var clip in SoundBank.clips)
        {
            // The music is made here too, while the game starts, rather than as a hitch on a stage's first frame.
            if (clip.isMusic) TryRender(clip);
            else VoicesOf(clip);
        }
    }

    static bool TryRender(SoundClip clip)
    {
        try
        {
            clip.Samples();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"the sound '{clip.name}' could not be made ({e.Message}); it plays silent");
            return false;
        }
    }

    // Clips registered after the device opened are loaded the first time they play.
    Sound[]? VoicesOf(SoundClip clip)
    {
        int index = clip.index;
        if (index < 0) return null;
        if (index >= effects.Length)
        {
            int size = Math.Max(index + 1, SoundBank.clips.Count);
            Array.Resize(ref effects, size);
            Array.Resize(ref nextVoice, size);
            Array.Resize(ref tried, size);
        }
        if (tried[index]) return effects[index];
        tried[index] = true;
        if (!TryRender(clip)) return null;
        var pcm = PcmConversion.ToPcm16(clip.Samples());
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = data };
            // The sound copies the samples into its own buffer; the array may go when this returns.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"the sound '{clip.name}' could not be loaded; it plays silent");
            return null;
        }
        var voices = new Sound[voicesPerEffect];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        effects[index] = voices;
        return voices;
    }

    void UnloadMusic()
    {
        if (musicLoaded)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            musicLoaded = false;
        }
        if (musicFile != null)
        {
            NativeMemory.Free(musicFile);
            musicFile = null;
        }
    }
}
