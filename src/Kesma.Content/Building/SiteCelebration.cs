using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Building;

/// <summary>
/// The answer to a finished level: a burst over the site, a chime and a bounce of the ghost; once the last
/// level is done the ghost turns solid, since the thing now stands there.
/// </summary>
public sealed class SiteCelebration : Behaviour
{
    [Designer] public ParticleEffect burst = null!;
    [Designer] public MeshRenderer ghost = null!;
    [Designer] public Color builtTint = Color.white;
    [Designer] public string? chime;

    SpendArea area = null!;

    protected override void OnCreate()
    {
        area = GetComponent<SpendArea>()!;
        area.SpendLevelFinishedEvent += Celebrate;
        area.LoadCompleteEvent += ShowWhetherBuilt;
    }

    void Celebrate(SpendArea finished)
    {
        burst.Play();
        Sound.PlayAt(chime, transform.position);
        ghost.transform.TweenPunchScale(new Vector3(0.18f), 0.5f, vibrato: 6);
        ShowWhetherBuilt(finished);
    }

    void ShowWhetherBuilt(SpendArea loaded)
    {
        if (!loaded.isCompleted) return;
        ghost.sharedMaterial = ToonShader.Create(builtTint, outlinePixels: 1.5f);
    }
}
