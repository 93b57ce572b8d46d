using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Sea;

/// <summary>
/// The player's ship at each of its four levels, low-poly and flat-shaded, bow along +z with the waterline at
/// y = 0: a rowing boat, a bigger two-bench boat with a painted band, a longboat with shields along its sides,
/// and a sloop with a cabin, a mast and a sail. Each level is longer and wider than the one before, so an
/// upgrade reads at a glance.
/// </summary>
public static class ShipHulls
{
    /// <summary>The levels that have a hull of their own (level 0 is no ship).</summary>
    public const int levels = 4;

    /// <summary>The shape of one hull: its size, its colours and where the character stands in it.</summary>
    public sealed record Shape(float length, float beam, float keel, float freeboard, float sheer, Color planks, Color band, Color inside, Vector3 seat);

    static readonly Color sailCloth = Color.FromBytes(250, 246, 232);
    static readonly Color paint = Color.FromBytes(66, 132, 210);
    static readonly Color white = Color.FromBytes(244, 244, 238);

    public static readonly Shape[] shapes =
    [
        new(3.4f, 1.5f, 0.35f, 0.45f, 0.25f, Palette.wood, Palette.woodDark, Palette.woodDark, new Vector3(0f, -0.08f, -0.35f)),
        new(4.3f, 1.8f, 0.4f, 0.5f, 0.3f, Palette.wood, paint, Palette.woodDark, new Vector3(0f, -0.08f, -0.55f)),
        new(5.4f, 2.1f, 0.45f, 0.6f, 0.5f, Palette.woodDark, Palette.gold, Palette.wood, new Vector3(0f, -0.05f, -0.9f)),
        new(6.6f, 2.5f, 0.55f, 0.75f, 0.45f, white, paint, Palette.wood, new Vector3(0f, 0.1f, -2.1f)),
    ];

    /// <summary>The shape of level 1 to 4.</summary>
    public static Shape Of(int level) => shapes[Math.Clamp(level, 1, levels) - 1];

    /// <summary>The hull model of a level: skin, floor, benches and the level's own dressing.</summary>
    public static Mesh Hull(int level)
    {
        var shape = Of(level);
        var b = new MeshBuilder(70 + level) { colorJitter = 0.05f };
        Skin(b, shape);
        var floorY = shape.seat.Y;
        var half = shape.beam / 2f;
        b.Box(new Vector3(0, floorY - 0.04f, -0.15f * shape.length), new Vector3(shape.beam * 0.62f, 0.06f, shape.length * 0.62f), shape.inside, Palette.wood);
        switch (level)
        {
            case 1:
                Bench(b, shape, 0.15f);
                break;
            case 2:
                Bench(b, shape, -0.1f);
                Bench(b, shape, 0.4f);
                break;
            case 3:
                Bench(b, shape, -0.25f);
                Bench(b, shape, 0.1f);
                Bench(b, shape, 0.38f);
                // Round shields hung along both sides.
                for (var i = 0; i < 3; i++)
                {
                    var z = (-0.25f + 0.28f * i) * shape.length;
                    foreach (var side in new[] { -1f, 1f })
                    {
                        var x = side * (Width(shape, T(shape, z)) + 0.04f);
                        b.transform = Matrix4x4.CreateRotationZ(side * MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, shape.freeboard * 0.72f, z);
                        b.Cylinder(Vector3.Zero, 0.3f, 0.3f, 0.06f, 8, i % 2 == 0 ? Palette.enemy : paint, Palette.gold);
                        b.transform = Matrix4x4.Identity;
                    }
                }
                // A curled post at the bow.
                b.Box(new Vector3(0, shape.freeboard + shape.sheer + 0.25f, shape.length / 2f - 0.1f), new Vector3(0.16f, 0.6f, 0.16f), Palette.gold);
                break;
            case 4:
                // A cabin aft, a mast amidships with its sail, a boom and a pennant.
                b.Box(new Vector3(0, floorY + 0.45f, -0.05f * shape.length), new Vector3(half * 1.1f, 0.9f, 1.4f), white, Palette.woodDark);
                b.Box(new Vector3(0, floorY + 0.92f, -0.05f * shape.length), new Vector3(half * 1.2f, 0.08f, 1.55f), Palette.woodDark);
                var mastZ = 0.18f * shape.length;
                b.Cylinder(new Vector3(0, floorY, mastZ), 0.1f, 0.08f, 5.2f, 6, Palette.woodDark);
                b.Box(new Vector3(0, floorY + 1.35f, mastZ - 1.3f), new Vector3(0.1f, 0.1f, 2.6f), Palette.woodDark);
                var foot = new Vector3(0.04f, floorY + 1.45f, mastZ - 2.5f);
                var tack = new Vector3(0.04f, floorY + 1.45f, mastZ - 0.1f);
                var head = new Vector3(0.04f, floorY + 5f, mastZ - 0.1f);
                b.Triangle(foot, head, tack, sailCloth);
                b.Triangle(tack, head, foot, sailCloth);
                // The jib, from the masthead to the bow.
                var bow = new Vector3(0.02f, shape.freeboard + shape.sheer, shape.length / 2f - 0.05f);
                var jibFoot = new Vector3(0.02f, floorY + 1.2f, mastZ + 0.25f);
                var jibHead = new Vector3(0.02f, floorY + 4.3f, mastZ + 0.1f);
                b.Triangle(jibFoot, jibHead, bow, white);
                b.Triangle(bow, jibHead, jibFoot, white);
                var flag = floorY + 5.2f;
                b.Triangle(new Vector3(0, flag, mastZ), new Vector3(0, flag - 0.45f, mastZ), new Vector3(0, flag - 0.22f, mastZ - 0.8f), Palette.accent);
                b.Triangle(new Vector3(0, flag - 0.22f, mastZ - 0.8f), new Vector3(0, flag - 0.45f, mastZ), new Vector3(0, flag, mastZ), Palette.accent);
                // The tiller at the stern, where the helmsman sits.
                b.Box(new Vector3(0, shape.freeboard - 0.05f, -shape.length / 2f + 0.35f), new Vector3(0.1f, 0.1f, 0.9f), Palette.woodDark);
                break;
        }
        return b.Build($"hull {level}");
    }

    /// <summary>Where along the hull (0 at the stern, 1 at the bow) a point at <paramref name="z"/> lies.</summary>
    static float T(Shape s, float z) => Math.Clamp(z / s.length + 0.5f, 0f, 1f);

    /// <summary>The half-width of the deck at <paramref name="t"/>: a square stern, the widest part aft of the middle, a pointed bow.</summary>
    static float Width(Shape s, float t)
    {
        var half = s.beam / 2f;
        if (t <= 0.4f) return half * (0.78f + 0.22f * t / 0.4f);
        var u = (t - 0.4f) / 0.6f;
        return half * MathF.Sqrt(MathF.Max(0f, 1f - u * u));
    }

    static void Bench(MeshBuilder b, Shape s, float at)
    {
        var z = at * s.length;
        var w = Width(s, T(s, z)) * 1.9f;
        b.Box(new Vector3(0, s.freeboard * 0.45f, z), new Vector3(w, 0.08f, 0.34f), Palette.wood);
    }

    /// <summary>How thick the planking is: the hull is a closed shell, so the outline sees a solid and never a loose sheet.</summary>
    const float planking = 0.09f;

    /// <summary>
    /// The skin: rings of five points (gunwale, chine, keel, chine, gunwale) from the stern to the stem, planked
    /// between, an inner skin a plank's thickness in, the gunwale's top joining the two, and the transom.
    /// </summary>
    static void Skin(MeshBuilder b, Shape s)
    {
        float[] stations = [0f, 0.18f, 0.4f, 0.62f, 0.8f, 0.92f, 1f];
        var outer = new Vector3[stations.Length][];
        var inner = new Vector3[stations.Length][];
        for (var i = 0; i < stations.Length; i++)
        {
            var t = stations[i];
            var z = (t - 0.5f) * s.length;
            var w = Width(s, t);
            var top = s.freeboard + s.sheer * t * t;
            // The keel sweeps up into the stem over the last fifth.
            var keel = t < 0.8f ? -s.keel : -s.keel + (s.keel + top * 0.35f) * ((t - 0.8f) / 0.2f);
            var chine = MathF.Min(keel * 0.45f + top * 0.1f, top);
            outer[i] = [new(-w, top, z), new(-w * 0.8f, chine, z), new(0, keel, z), new(w * 0.8f, chine, z), new(w, top, z)];
            // The inner skin: in by a plank at the sides and up by one at the bottom; it closes onto the stem.
            var wi = MathF.Max(0f, w - planking);
            var zi = i == 0 ? z + planking : z;
            var keelIn = MathF.Min(keel + planking, top);
            inner[i] = [new(-wi, top, zi), new(-wi * 0.8f, MathF.Min(chine + planking, top), zi), new(0, keelIn, zi), new(wi * 0.8f, MathF.Min(chine + planking, top), zi), new(wi, top, zi)];
        }
        for (var i = 0; i + 1 < stations.Length; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                // The upper strakes carry the band colour; the bottom is darker, as wet wood is.
                var colour = j is 0 or 3 ? s.band : s.planks;
                Face(b, outer[i][j], outer[i][j + 1], outer[i + 1][j + 1], outer[i + 1][j], Away(outer[i][j], outer[i + 1][j + 1], s), colour);
                Face(b, inner[i][j], inner[i][j + 1], inner[i + 1][j + 1], inner[i + 1][j], -Away(inner[i][j], inner[i + 1][j + 1], s), s.inside);
            }
            // The gunwale's top, both sides.
            foreach (var j in new[] { 0, 4 })
                Face(b, outer[i][j], outer[i + 1][j], inner[i + 1][j], inner[i][j], Vector3.UnitY, Palette.woodDark);
        }
        // A little foredeck over the narrow bow, where the two skins close onto the stem.
        var fore = outer.Length - 3;
        var deckY = inner[fore][0].Y - 0.04f;
        var stem = outer[^1][0] with { Y = outer[^1][0].Y - 0.04f };
        Face(b, inner[fore][0] with { Y = deckY }, inner[fore][4] with { Y = deckY }, stem, stem, Vector3.UnitY, Palette.wood);
        // The transom: outside facing aft, inside facing forward, and its top.
        var o = outer[0];
        var n = inner[0];
        var oc = new Vector3(0, (o[0].Y + o[2].Y) / 2f, o[0].Z);
        var ic = new Vector3(0, (n[0].Y + n[2].Y) / 2f, n[0].Z);
        for (var j = 0; j < 4; j++)
        {
            Face(b, oc, o[j], o[j + 1], oc, -Vector3.UnitZ, s.planks);
            Face(b, ic, n[j], n[j + 1], ic, Vector3.UnitZ, s.inside);
        }
        Face(b, o[0], o[4], n[4], n[0], Vector3.UnitY, Palette.woodDark);
    }

    /// <summary>Outward from the hull's centre line at a strake between two of its corners.</summary>
    static Vector3 Away(Vector3 a, Vector3 c, Shape s)
    {
        var mid = (a + c) / 2f;
        return new Vector3(mid.X, mid.Y - s.freeboard * 0.3f, 0f);
    }

    /// <summary>A quad wound so that its front faces <paramref name="towards"/>.</summary>
    static void Face(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 u, Vector3 towards, Color colour)
    {
        var n = Vector3.Cross(q - p, r - p);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(r - p, u - p);
        if (Vector3.Dot(n, towards) < 0f) (p, q, r, u) = (u, r, q, p);
        b.Quad(p, q, r, u, colour);
    }

}
