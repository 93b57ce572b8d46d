using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Player;

/// <summary>Publishes its own position for the shaders that fade walls between the camera and the player.</summary>
public sealed class InvisibleWalls : Behaviour
{
    public static readonly int posID = Shader.PropertyToID("_k_PlayerPosition");

    protected override void OnUpdate() => Shader.SetGlobalVector(posID, new Vector4(transform.position, 0f));
}
