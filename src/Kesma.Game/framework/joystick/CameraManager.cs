using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>The camera the player looks through: turns screen-space input into a direction on the ground.</summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    [Designer] public Camera mainCam = null!;

    /// <summary>The camera rig of the camera layer; the logic does not use it.</summary>
    [Designer] public VirtualCamera? gameCam;

    /// <summary>Played when a level is won.</summary>
    [Designer] public ParticleEffect? confetti;

    protected override void OnFirstFrame() => GameManager.instance.LevelSuccessEvent += PlayConfetti;

    void PlayConfetti() => confetti?.Play(); // its child effects play with it

    /// <summary>
    /// Screen up becomes away from the camera over the ground and screen right the camera's right, so the
    /// result has the input's length whenever the camera's forward and right are perpendicular.
    /// </summary>
    public Vector3 ConvertToCameraRelativeInput(Vector2 input)
    {
        var f = Flat(mainCam.transform.forward);
        var r = Flat(mainCam.transform.right);
        return input.Y * f + input.X * r;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
