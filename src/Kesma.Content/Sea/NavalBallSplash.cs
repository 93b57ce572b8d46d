using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Where a falling ball meets the sea: a column of foam, a ring of spray and a splash sound, and the ball is
/// no longer drawn, as if gone under; it still lives out its time below.
/// </summary>
public sealed class NavalBallSplash : Behaviour
{
    [Designer] public SceneObject look = null!;
    [Designer] public ParticleEffect splash = null!;
    [Designer] public ParticleEffect? ring;
    [Designer] public string? sound;
    [Designer] public float seaLevel;
    [Designer] public ContactShadow? shadow;

    bool under;
    float lastHeight = float.MaxValue;

    protected override void OnUpdate()
    {
        var y = transform.position.Y;
        if (!under && y <= seaLevel && lastHeight > seaLevel)
        {
            under = true;
            splash.Play();
            ring?.Play();
            Sound.PlayAt(sound, transform.position);
            look.SetActive(false);
            if (shadow != null) shadow.enabled = false;
        }
        lastHeight = y;
    }
}
