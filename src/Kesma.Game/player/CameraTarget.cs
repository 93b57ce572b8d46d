using System.Numerics;
using Kesma.Game.Framework;

namespace Kesma.Game.Player;

/// <summary>Marks the point the follow cameras trail and records where it was each frame.</summary>
public sealed class CameraTarget : MonoSingleton<CameraTarget>
{
    public Vector3 lastFramePos;

    protected override void OnFirstFrame() => lastFramePos = transform.position;

    protected override void OnAfterUpdate() => lastFramePos = transform.position;

    public Vector3 GetPosition() => lastFramePos;
}
