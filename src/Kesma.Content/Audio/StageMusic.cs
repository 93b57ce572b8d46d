using Kesma.Platform.Audio;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Audio;

/// <summary>Starts the stage's music loop; a reload of the same stage lets the tune play on where it was.</summary>
public sealed class StageMusic : Behaviour
{
    [Designer] public string track = GameSounds.music;

    protected override void OnFirstFrame() => Sound.PlayMusic(track);
}
