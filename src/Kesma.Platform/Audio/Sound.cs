using System.Numerics;

namespace Kesma.Platform.Audio;

/// <summary>
/// What game code calls to make a sound. Without a running host (or without audio) every call is silent,
/// so gameplay never has to ask first.
/// </summary>
public static class Sound
{
    /// <summary>Plays an effect once, without a place; a null name is no sound.</summary>
    public static void Play(string? name, float volume = 1f)
    {
        if (name != null) AudioSystem.current?.Play(name, volume);
    }

    /// <summary>Plays an effect once where it happens in the world; a null name is no sound.</summary>
    public static void PlayAt(string? name, Vector3 position, float volume = 1f)
    {
        if (name != null) AudioSystem.current?.PlayAt(name, position, volume);
    }

    /// <summary>Loops a music track; the same track already playing goes on undisturbed.</summary>
    public static void PlayMusic(string name) => AudioSystem.current?.PlayMusic(name);

    public static void StopMusic() => AudioSystem.current?.StopMusic();

    /// <summary>The player's volumes and mute of the running host, or null when none runs.</summary>
    public static AudioSettings? settings => AudioSystem.current?.settings;
}
