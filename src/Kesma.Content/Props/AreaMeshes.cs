using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Props;

/// <summary>Flat shapes that mark an area on the ground, facing up, in white for a material's tint to colour.</summary>
public static class AreaMeshes
{
    /// <summary>A ring from <paramref name="inner"/> to <paramref name="outer"/>, in <paramref name="dashes"/> dashes with gaps as long (0: whole).</summary>
    public static Mesh Ring(float inner, float outer, int segments = 48, int dashes = 0, string name = "area ring")
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            // Dashes are each segments / dashes / 2 segments long, the gaps between them the same.
            if (dashes > 0 && i * dashes * 2 / segments % 2 == 1) continue;
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            UpQuad(b, Point(a0, inner), Point(a0, outer), Point(a1, outer), Point(a1, inner));
        }

        return b.Build(name);
    }

    /// <summary>A flat disc of the given radius.</summary>
    public static Mesh Disc(float radius, int segments = 32, string name = "area disc")
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            UpTriangle(b, Vector3.Zero, Point(a0, radius), Point(a1, radius));
        }

        return b.Build(name);
    }

    static Vector3 Point(float angle, float radius) => new(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);

    static void UpQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        if (Vector3.Cross(p1 - p0, p2 - p0).Y < 0f) (p1, p3) = (p3, p1);
        b.Quad(p0, p1, p2, p3, Color.white);
    }

    static void UpTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        if (Vector3.Cross(p1 - p0, p2 - p0).Y < 0f) (p1, p2) = (p2, p1);
        b.Triangle(p0, p1, p2, Color.white);
    }
}
