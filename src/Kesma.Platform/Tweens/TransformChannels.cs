/*
 * Maps a channel, and an axis index, onto a transform's vectors; to change one axis, chain Read,
 * With and Write, so the other two keep the values just read.
 */
using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tweens;

/// <summary>Reads and writes the vector a <see cref="TransformChannel"/> names, whole or one axis of it.</summary>
internal static class TransformChannels
{
    public static Vector3 Read(Transform transform, TransformChannel channel) => channel switch
    {
        TransformChannel.Position => transform.position,
        TransformChannel.LocalPosition => transform.localPosition,
        _ => transform.localScale,
    };

    public static void Write(Transform transform, TransformChannel channel, Vector3 value)
    {
        // The default arm must name the same property as Read's, or a scale would be read from one
        // vector and written to another.
        switch (channel)
        {
            case TransformChannel.Position: transform.position = value; break;
            case TransformChannel.LocalPosition: transform.localPosition = value; break;
            default: transform.localScale = value; break;
        }
    }

    /// <summary>
    /// Any axis but 0 or 1, even -1, means Z, as in With.
    /// </summary>
    public static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Vector3 is a struct, so only the copy changes: (1, 2, 3) with axis 1 and value 9 returns (1,
    /// 9, 3).
    /// </summary>
    public static Vector3 With(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }
}
