namespace Kesma.Platform.Audio;

/// <summary>
/// What turns the audio model's requests into sound: a device, nothing at all, or a test's record. The model
/// has already applied every volume and drawn every pitch, so a backend only plays what it is told.
/// Disposing closes whatever the backend opened.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing reaches a speaker (a headless run, no device).</summary>
    bool audible { get; }

    void Play(in PlayedSound sound);

    /// <summary>Starts <paramref name="clip"/> as the one looping track, replacing any other.</summary>
    void PlayMusic(SoundClip clip, float volume);

    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>Once a frame, paused or not: streaming backends keep the music fed here.</summary>
    void Update();
}
