using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// A sea wall across a channel, standing until the ship reaches <paramref name="opensAtShipLevel"/>: a box on
/// the sea from <paramref name="from"/> to <paramref name="to"/> (both at sea level), <paramref name="height"/>
/// high and <paramref name="thickness"/> thick. The box's own x runs along the wall, y up, z through it.
/// </summary>
public sealed record SeaWall(int opensAtShipLevel, Vector3 from, Vector3 to, float height, float thickness)
{
    /// <summary>The box's centre: half way along, half its height up.</summary>
    public Vector3 centre => (from + to) / 2f + new Vector3(0f, height / 2f, 0f);

    /// <summary>The box's full size in its own space: length along the wall, height, thickness.</summary>
    public Vector3 size => new(Vector3.Distance(from, to), height, thickness);

    /// <summary>The turn about y that lays the box's own x along from → to.</summary>
    public float yawDegrees => MathF.Atan2(-(to.Z - from.Z), to.X - from.X) * 180f / MathF.PI;

    public Quaternion rotation => SeaLayout.Yaw(yawDegrees);
}
