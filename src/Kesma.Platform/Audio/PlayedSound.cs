using System.Numerics;

namespace Kesma.Platform.Audio;

/// <summary>One effect as it is handed to the speaker: every volume and the distance already applied.</summary>
/// <param name="clip">What sounds.</param>
/// <param name="volume">Final level, 0–1: the clip's, the caller's, the player's volumes and the distance.</param>
/// <param name="pitch">Playback rate: 1 plays the clip as made.</param>
/// <param name="pan">−1 fully left, 0 centred, 1 fully right.</param>
/// <param name="position">Where in the world it sounds; null for a sound without a place (the interface).</param>
/// <param name="frame">The frame it was asked for in.</param>
public readonly record struct PlayedSound(SoundClip clip, float volume, float pitch, float pan, Vector3? position, int frame)
{
    public string name => clip.name;
}
