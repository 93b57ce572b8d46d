using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Props;

/// <summary>Lights an area's pad while the player stands in it, through the area's player signaller.</summary>
public sealed class AreaHighlight : Behaviour
{
    [Designer] public MeshRenderer pad = null!;
    [Designer] public Color idle = Color.white;
    [Designer] public Color lit = Color.white;

    PlayerCollisionSignaller signaller = null!;

    protected override void OnFirstFrame()
    {
        signaller = GetComponent<PlayerCollisionSignaller>()!;
        signaller.PlayerEnterEvent += Show;
        signaller.PlayerExitEvent += Show;
        Show();
    }

    void Show() => pad.material.SetColor(ToonShader.tint, (signaller.IsPlayerInside() ? lit : idle).linear);
}
