using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Rocks a hull model on the waves: a slow rise and fall with a little roll and pitch, and a lean into a turn.
/// Only the model moves; the ship's body and its collider stay level, so the bob never pushes anything.
/// </summary>
public sealed class ShipBob : Behaviour
{
    [Designer] public float height = 0.08f;
    [Designer] public float rate = 1.6f;
    [Designer] public float rollDegrees = 2.5f;
    [Designer] public float pitchDegrees = 1.5f;

    /// <summary>Degrees of lean per radian per second of turning, and the most it leans.</summary>
    [Designer] public float leanPerTurn = 6f;
    [Designer] public float maxLean = 8f;

    /// <summary>Each hull starts at its own point of the swell, so two ships never rock in step.</summary>
    [Designer] public float phase;

    RigidBody? body;
    Vector3 rest;
    float lean;

    protected override void OnCreate() => rest = transform.localPosition;

    protected override void OnFirstFrame() => body = GetComponentInParent<RigidBody>();

    protected override void OnUpdate()
    {
        var t = Time.gameTime * rate + phase;
        var turn = body != null && !body.isKinematic ? body.angularVelocity.Y : 0f;
        var wanted = Math.Clamp(-turn * leanPerTurn, -maxLean, maxLean);
        lean += (wanted - lean) * Math.Clamp(3f * Time.frameTime, 0f, 1f);
        transform.localPosition = rest + new Vector3(0f, height * MathF.Sin(t), 0f);
        var roll = rollDegrees * MathF.Sin(t * 0.83f + 1.1f) + lean;
        var pitch = pitchDegrees * MathF.Sin(t * 1.21f + 0.4f);
        transform.localEulerAngles = new Vector3(pitch, 0f, roll);
    }
}
