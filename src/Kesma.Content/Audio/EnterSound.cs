using Kesma.Game.Player;
using Kesma.Platform.Audio;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Audio;

/// <summary>Sounds once each time the player steps into the area of its object's player signaller.</summary>
public sealed class EnterSound : Behaviour
{
    [Designer] public string sound = GameSounds.pop;
    [Designer] public float volume = 1f;

    protected override void OnFirstFrame()
    {
        if (GetComponent<PlayerCollisionSignaller>() is { } signaller) signaller.PlayerEnterEvent += Play;
    }

    void Play() => Sound.PlayAt(sound, transform.position, volume);
}
