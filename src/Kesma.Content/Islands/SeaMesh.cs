using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>
/// Flat low-poly water around an island: rings of faces that follow the coastline near the shore (a band of
/// shallow turquoise with a line of foam at the beach) and turn into plain circles of deep sea further out,
/// widening with distance until they are lost in the fog. Opaque, so the sea floor under it is never drawn.
/// </summary>
public static class SeaMesh
{
    const int sides = 64;
    const float shoreJitter = 0.03f;
    const float firstCircle = 62f, circleStep = 12f, circleWidening = 0.14f;

    /// <param name="coast">The coastline's distance from the centre in the direction (x, z).</param>
    public static Mesh Build(Func<float, float, float> coast, float reach = 300f, int seed = 9)
    {
        var b = new MeshBuilder(seed) { colorJitter = shoreJitter };
        // Rings hugging the coast first (offsets from it), then circles (fixed radii) out to the horizon.
        var rings = new List<(float value, bool followsCoast, Color colour)>
        {
            (-6f, true, Palette.shallowSea),
            (1.6f, true, Palette.shallowSea),
            (4.5f, true, Palette.shallowSea),
            (8f, true, Color.Lerp(Palette.shallowSea, Palette.deepSea, 0.5f)),
        };
        // Fog and the world's bend are worked out at the corners and drawn straight between them, so the
        // circles stay close enough that no band of water shows the difference around a ship far out;
        // they widen with distance, where the fog hides more.
        for (float r = firstCircle; r < reach; r += MathF.Max(circleStep, r * circleWidening))
            rings.Add((r, false, Palette.deepSea));
        rings.Add((reach, false, Palette.deepSea));
        Vector3 Point(int ring, int side)
        {
            float a = MathF.Tau * side / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var (value, followsCoast, _) = rings[ring];
            float r = followsCoast ? coast(dir.X, dir.Z) + value : value;
            return dir * r;
        }
        for (int s = 0; s < sides; s++)
            b.Triangle(Vector3.Zero, Point(0, s), Point(0, s + 1), Palette.shallowSea);
        for (int ring = 1; ring < rings.Count; ring++)
        {
            // Open water stays one even colour: faces this large each shaded a little apart read from
            // above as dark rings and spokes, not as the sea.
            b.colorJitter = rings[ring].followsCoast ? shoreJitter : 0f;
            for (int s = 0; s < sides; s++)
                b.Quad(Point(ring - 1, s), Point(ring, s), Point(ring, s + 1), Point(ring - 1, s + 1), rings[ring].colour);
        }
        b.colorJitter = shoreJitter;
        Foam(b, coast);
        return b.Build("sea");
    }

    /// <summary>A thin white band just off the beach, a hair above the water so it never flickers into it.</summary>
    static void Foam(MeshBuilder b, Func<float, float, float> coast)
    {
        const float lift = 0.015f;
        for (int s = 0; s < sides * 2; s++)
        {
            float a0 = MathF.Tau * s / (sides * 2), a1 = MathF.Tau * (s + 1) / (sides * 2);
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float c0 = coast(d0.X, d0.Z), c1 = coast(d1.X, d1.Z);
            // The beach meets the water 0.8 units out from the coastline; the foam laps just beyond it.
            float inner = 0.7f, outer = 1.5f + 0.25f * MathF.Sin(s * 1.7f);
            var up = new Vector3(0, lift, 0);
            b.Quad(d0 * (c0 + inner) + up, d0 * (c0 + outer) + up, d1 * (c1 + outer) + up, d1 * (c1 + inner) + up, Palette.foam);
        }
    }
}
