using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// A landing place on an island's coast. The deck runs out to sea along <paramref name="yawDegrees"/> from its
/// land end <paramref name="foot"/>; the character lands on <paramref name="playerLandPoint"/> (on the land
/// walking surface); the ship is parked at <paramref name="shipParkPoint"/> facing
/// <paramref name="shipParkYawDegrees"/>. The trigger is a box at <paramref name="triggerCentre"/> of full size
/// <paramref name="triggerSize"/>, turned by the dock's own yaw, reaching from the beach out over the berth so
/// both the walking character and the character riding in on the ship enter it.
/// </summary>
public sealed record SeaDock(
    string island,
    Vector3 foot,
    float yawDegrees,
    float deckLength,
    Vector3 playerLandPoint,
    Vector3 shipParkPoint,
    float shipParkYawDegrees,
    Vector3 triggerCentre,
    Vector3 triggerSize)
{
    /// <summary>Whether a point lies inside the trigger box (its height included).</summary>
    public bool TriggerHolds(Vector3 point)
    {
        var local = Vector3.Transform(point - triggerCentre, Quaternion.Inverse(SeaLayout.Yaw(yawDegrees)));
        var half = triggerSize / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
