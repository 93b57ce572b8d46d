using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Sea;

/// <summary>
/// The naval fight's pieces, low-poly and flat-shaded with the bow along +z and the waterline at y = 0: the
/// enemy's dark hull with its red band, red-and-cream sail and two bow cannons; the burnt wreck it leaves;
/// the iron ball; the red target zone's disc and ring.
/// </summary>
public static class NavalMeshes
{
    static readonly Color iron = Color.FromBytes(58, 58, 70);
    static readonly Color sailCream = Color.FromBytes(246, 236, 214);
    static readonly Color charred = Color.FromBytes(70, 52, 42);

    static Mesh? enemyHull, enemySail, wreck, ball, zoneDisc, zoneRing;

    /// <summary>An enemy hull: a boat shape with a pointed bow, a red band under the rail, a mast and two cannons forward.</summary>
    public static Mesh EnemyHull() => enemyHull ??= HullInto(new MeshBuilder(61) { colorJitter = 0.04f }, Palette.woodDark, Palette.enemy, Palette.wood, withCannons: true).Build("enemy hull");

    /// <summary>A square sail in cream with a red stripe, bellied forward, on a yard across the mast.</summary>
    public static Mesh EnemySail() => enemySail ??= SailInto(new MeshBuilder(62) { colorJitter = 0.03f }, sailCream, Palette.enemy).Build("enemy sail");

    /// <summary>The sail in <paramref name="cloth"/> with its lower half in <paramref name="stripe"/>, and a pennant of the stripe's colour.</summary>
    public static MeshBuilder SailInto(MeshBuilder b, Color cloth, Color stripe)
    {
        const float y0 = 1.6f, y1 = 4.2f, w = 1.5f, belly = 0.45f;
        // Two bands each side of a middle fold that sits forward: the wind fills it.
        Vector3 P(float x, float y, float z) => new(x, y, z);
        float ym = (y0 + y1) / 2f;
        Band(P(-w, y1, 0.1f), P(0, y1, 0.1f + belly), P(0, ym, 0.1f + belly * 1.3f), P(-w, ym, 0.1f), cloth);
        Band(P(0, y1, 0.1f + belly), P(w, y1, 0.1f), P(w, ym, 0.1f), P(0, ym, 0.1f + belly * 1.3f), cloth);
        Band(P(-w, ym, 0.1f), P(0, ym, 0.1f + belly * 1.3f), P(0, y0, 0.1f + belly), P(-w, y0, 0.1f), stripe);
        Band(P(0, ym, 0.1f + belly * 1.3f), P(w, ym, 0.1f), P(w, y0, 0.1f), P(0, y0, 0.1f + belly), stripe);
        b.Box(new Vector3(0, y1 + 0.05f, 0.05f), new Vector3(2 * w + 0.3f, 0.12f, 0.12f), Palette.woodDark);
        // A small red pennant at the masthead.
        b.Triangle(new Vector3(0, 5.3f, 0), new Vector3(0, 5.0f, -0.9f), new Vector3(0, 4.75f, 0), stripe);
        b.Triangle(new Vector3(0, 4.75f, 0), new Vector3(0, 5.0f, -0.9f), new Vector3(0, 5.3f, 0), stripe);
        return b;

        // Both faces, so the sail reads from behind as well as in front.
        void Band(Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color colour)
        {
            b.Quad(a, c, d, e, colour);
            b.Quad(a, e, d, c, colour);
        }
    }

    /// <summary>What is left of a hull: charred, low in the water, its mast snapped short.</summary>
    public static Mesh Wreck() => wreck ??= HullInto(new MeshBuilder(63) { colorJitter = 0.06f }, charred, Color.Lerp(Palette.enemy, charred, 0.55f), charred, withCannons: false, mastHeight: 1.4f).Build("ship wreck");

    public static Mesh Ball() => ball ??= new MeshBuilder(64) { colorJitter = 0.03f }.Icosphere(Vector3.Zero, 0.3f, 1, iron).Build("cannonball");

    /// <summary>The target zone's fill, flat on the water.</summary>
    public static Mesh ZoneDisc() => zoneDisc ??= Props.AreaMeshes.Disc(3.1f, 28, "red zone fill");

    /// <summary>The target zone's dashed border.</summary>
    public static Mesh ZoneRing() => zoneRing ??= Props.AreaMeshes.Ring(3.1f, 3.7f, segments: 40, dashes: 10, name: "red zone ring");

    /// <summary>
    /// A boat: flat-bottomed, wide amidships, drawn in to a point at the bow and square at the stern; a band of
    /// accent colour under the rail, a plank deck, a mast, and for a warship two cannons over the bow.
    /// </summary>
    public static MeshBuilder HullInto(MeshBuilder b, Color planks, Color band, Color deck, bool withCannons, float mastHeight = 5.2f)
    {
        const float half = 1.1f, bottom = -0.45f, rail = 0.75f, bandTop = 0.55f;
        // Stations along the hull: (z, half-width at the rail, half-width at the keel).
        (float z, float w, float k)[] stations = [(-2.4f, 0.95f, 0.7f), (-0.8f, half, 0.8f), (1.0f, half, 0.75f), (2.2f, 0.75f, 0.35f), (3.2f, 0.02f, 0.02f)];
        for (int i = 0; i < stations.Length - 1; i++)
        {
            var (z0, w0, k0) = stations[i];
            var (z1, w1, k1) = stations[i + 1];
            foreach (var side in new[] { -1f, 1f })
            {
                var lowA = new Vector3(side * k0, bottom, z0);
                var lowB = new Vector3(side * k1, bottom, z1);
                var bandA = new Vector3(side * w0, bandTop, z0);
                var bandB = new Vector3(side * w1, bandTop, z1);
                var railA = new Vector3(side * w0, rail, z0);
                var railB = new Vector3(side * w1, rail, z1);
                // Wound outwards on either side.
                if (side > 0)
                {
                    b.Quad(lowA, bandA, bandB, lowB, planks);
                    b.Quad(bandA, railA, railB, bandB, band);
                }
                else
                {
                    b.Quad(lowA, lowB, bandB, bandA, planks);
                    b.Quad(bandA, bandB, railB, railA, band);
                }
            }
            b.Quad(new Vector3(-k0, bottom, z0), new Vector3(k0, bottom, z0), new Vector3(k1, bottom, z1), new Vector3(-k1, bottom, z1), planks);
            b.Quad(new Vector3(-w0, rail - 0.12f, z0), new Vector3(-w1, rail - 0.12f, z1), new Vector3(w1, rail - 0.12f, z1), new Vector3(w0, rail - 0.12f, z0), deck);
        }
        var (zs, ws, ks) = stations[0];
        b.Quad(new Vector3(-ks, bottom, zs), new Vector3(-ws, rail, zs), new Vector3(ws, rail, zs), new Vector3(ks, bottom, zs), planks);
        // A raised stern deck and the mast.
        b.Box(new Vector3(0, rail + 0.15f, -1.85f), new Vector3(1.7f, 0.3f, 1.0f), deck, Palette.wood);
        b.Cylinder(new Vector3(0, rail - 0.1f, 0), 0.12f, 0.09f, mastHeight, 6, Palette.woodDark);
        if (withCannons)
        {
            foreach (var x in new[] { -0.45f, 0.45f })
            {
                var saved = b.transform;
                b.transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, rail + 0.22f, 1.45f);
                b.Cylinder(Vector3.Zero, 0.17f, 0.13f, 0.95f, 7, iron);
                b.transform = saved;
                b.Box(new Vector3(x, rail + 0.06f, 1.5f), new Vector3(0.34f, 0.18f, 0.5f), Palette.woodDark);
            }
        }
        return b;
    }
}
