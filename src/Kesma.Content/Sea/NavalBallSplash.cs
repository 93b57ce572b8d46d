using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Where a falling ball meets the sea: foam spreads on the water and a splash sounds, and the ball is no
/// longer drawn, as if gone under; it still lives out its time below.
/// </summary>
public sealed class NavalBallSplash : Behaviour
{
    [Designer] public SceneObject look = null!;

    /// <summary>The scene's splashes, in the world: played where the ball came down, it outlives the ball.</summary>
    [Designer] public ParticleEffect splash = null!;
    [Designer] public string? sound;
    [Designer] public float seaLevel;
    [Designer] public ContactShadow? shadow;

    bool under;
    float lastHeight = float.MaxValue;

    protected override void OnUpdate()
    {
        var at = transform.position;
        if (!under && at.Y <= seaLevel && lastHeight > seaLevel)
        {
            under = true;
            // The ball is found a little under the surface; its foam lies on it.
            splash.transform.position = at with { Y = seaLevel + SeaFoam.lift };
            splash.Play();
            Sound.PlayAt(sound, at);
            look.SetActive(false);
            if (shadow != null) shadow.enabled = false;
        }
        lastHeight = at.Y;
    }
}
