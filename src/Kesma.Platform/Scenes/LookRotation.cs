using System.Numerics;

namespace Kesma.Platform.Scenes;

/// <summary>Rotations that point an object's forward (+z) along a direction.</summary>
public static class LookRotation
{
    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as it can be. A zero forward gives the identity; a forward along up picks
    /// another up so the result stays a proper rotation.
    /// </summary>
    public static Quaternion Create(Vector3 forward, Vector3 up)
    {
        if (!(forward.LengthSquared() > 1e-12f) || !float.IsFinite(forward.X + forward.Y + forward.Z))
            return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, z);
            if (x.LengthSquared() < 1e-10f) x = Vector3.UnitX;
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
