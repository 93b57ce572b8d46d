namespace Kesma.Platform.Audio;

/// <summary>Remembers what would have sounded, so a test can check that an action is heard.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly List<PlayedSound> played = new(256);

    public bool audible => true;

    /// <summary>Every effect in the order it was played.</summary>
    public IReadOnlyList<PlayedSound> effects => played;

    /// <summary>The looping track now playing, or null.</summary>
    public SoundClip? music { get; private set; }

    public float musicVolume { get; private set; }

    /// <summary>How many times a track was started (a scene reload must not restart the same one).</summary>
    public int musicStarts { get; private set; }

    public bool disposed { get; private set; }

    public void Play(in PlayedSound sound) => played.Add(sound);

    public void PlayMusic(SoundClip clip, float volume)
    {
        music = clip;
        musicVolume = volume;
        musicStarts++;
    }

    public void SetMusicVolume(float volume) => musicVolume = volume;

    public void StopMusic() => music = null;

    public void Update() { }

    public int Count(string name)
    {
        int n = 0;
        foreach (var p in played)
            if (p.clip.name == name) n++;
        return n;
    }

    public void Clear() => played.Clear();

    public void Dispose() => disposed = true;
}
