namespace Kesma.Platform.Audio;

/// <summary>Plays nothing: a headless run, a machine without a sound device, or after audio failed.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool audible => false;
    public void Play(in PlayedSound sound) { }
    public void PlayMusic(SoundClip clip, float volume) { }
    public void SetMusicVolume(float volume) { }
    public void StopMusic() { }
    public void Update() { }
    public void Dispose() { }
}
