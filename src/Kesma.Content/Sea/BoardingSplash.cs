using Kesma.Content.Audio;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Splashes where the character's hop comes down: on the seat when it boards, on the dock when it lands. It
/// watches the character's parent, which the boarding sets on touching down and the landing clears on taking off.
/// </summary>
public sealed class BoardingSplash : Behaviour
{
    [Designer] public ShipManager shipManager = null!;
    [Designer] public ParticleEffect? spray;

    bool seated;
    float landingAt = -1f;

    protected override void OnUpdate()
    {
        var player = shipManager.player;
        var nowSeated = player.parent != null;
        if (nowSeated && !seated) Splash(player.position);
        if (!nowSeated && seated) landingAt = Time.gameTime + ShipManager.hopSeconds;
        seated = nowSeated;
        if (landingAt >= 0f && Time.gameTime >= landingAt)
        {
            landingAt = -1f;
            if (!seated) Splash(player.position);
        }
    }

    void Splash(System.Numerics.Vector3 at)
    {
        Sound.PlayAt(GameSounds.splash, at);
        if (spray == null) return;
        spray.transform.position = at;
        spray.Play();
    }
}
