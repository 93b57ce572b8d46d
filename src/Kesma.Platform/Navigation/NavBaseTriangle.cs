using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// One triangle of the built mesh, before obstacles cut it. Its plane gives the height of every piece cut
/// from it: y = SlopeX * x + SlopeZ * z + Offset.
/// </summary>
internal readonly struct NavBaseTriangle
{
    public NavBaseTriangle(Vector3 a, Vector3 b, Vector3 c, int area, int source)
    {
        A = a;
        B = b;
        C = c;
        Area = area;
        Source = source;
        Min = Vector3.Min(a, Vector3.Min(b, c));
        Max = Vector3.Max(a, Vector3.Max(b, c));

        // The builder only keeps triangles with area seen from above, so the normal's y is never zero.
        var normal = Vector3.Cross(b - a, c - a);
        SlopeX = -normal.X / normal.Y;
        SlopeZ = -normal.Z / normal.Y;
        Offset = a.Y - SlopeX * a.X - SlopeZ * a.Z;
    }

    public Vector3 A { get; }

    public Vector3 B { get; }

    public Vector3 C { get; }

    public int Area { get; }

    public int Source { get; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public float SlopeX { get; }

    public float SlopeZ { get; }

    public float Offset { get; }
}
