using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Guidance;

/// <summary>
/// The guidance arrows' models: a chunky arrow that points down at a tree, and the flat chevron at the player's
/// feet that points ahead (+z). Both are thick enough to keep a readable silhouette, with darker sides.
/// </summary>
public static class GuidanceMeshes
{
    public static readonly Color face = Palette.accent;

    /// <summary>The tree arrow's second stripe, and the chevron's sides.</summary>
    public static readonly Color stripe = Color.FromBytes(255, 214, 130);
    public static readonly Color side = Color.FromBytes(214, 118, 22);

    /// <summary>
    /// Tip at the origin, pointing down: a cone head and a round shaft rising to 1.5 units, striped in two tones
    /// round its axis, so it reads as an arrow from every side and its spin shows.
    /// </summary>
    public static Mesh DownArrow()
    {
        var b = new MeshBuilder(61);
        const int sides = 10;
        const float headTop = 0.75f, headRadius = 0.62f, shaftRadius = 0.24f, shaftTop = 1.5f;
        for (int i = 0; i < sides; i++)
        {
            var colour = i % 2 == 0 ? face : stripe;
            var a0 = Round(i, sides);
            var a1 = Round(i + 1, sides);
            // The head: from its rim down to the tip, and its flat top round the shaft.
            Facing(b, Vector3.Zero, a0 * headRadius + new Vector3(0, headTop, 0), a1 * headRadius + new Vector3(0, headTop, 0), (a0 + a1) - Vector3.UnitY, colour);
            Facing(b, a0 * headRadius + new Vector3(0, headTop, 0), a1 * headRadius + new Vector3(0, headTop, 0), a1 * shaftRadius + new Vector3(0, headTop, 0), Vector3.UnitY, stripe);
            Facing(b, a0 * headRadius + new Vector3(0, headTop, 0), a1 * shaftRadius + new Vector3(0, headTop, 0), a0 * shaftRadius + new Vector3(0, headTop, 0), Vector3.UnitY, stripe);
            // The shaft and its cap.
            var s0 = a0 * shaftRadius;
            var s1 = a1 * shaftRadius;
            var low = new Vector3(0, headTop, 0);
            var high = new Vector3(0, shaftTop, 0);
            Facing(b, s0 + low, s1 + low, s1 + high, a0 + a1, colour);
            Facing(b, s0 + low, s1 + high, s0 + high, a0 + a1, colour);
            Facing(b, high, s0 + high, s1 + high, Vector3.UnitY, face);
        }
        return b.Build("tree arrow");
    }

    static Vector3 Round(int i, int sides)
    {
        var a = MathF.Tau * i / sides;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>A flat chevron lying on the ground, its point 0.7 ahead of the origin, 2 wide and 0.12 thick.</summary>
    public static Mesh Chevron()
    {
        var b = new MeshBuilder(62);
        const float width = 0.5f, thickness = 0.12f;
        var tip = new Vector2(0f, 0.7f);
        var left = new Vector2(-1f, -0.3f);
        var right = new Vector2(1f, -0.3f);
        var back = new Vector2(0f, -width);
        Prism(b, [left, tip, tip + back, left + back], thickness);
        Prism(b, [tip, right, right + back, tip + back], thickness);
        return b.Build("chevron");
    }

    /// <summary>A convex outline in the x-z plane (its y read as z), extruded <paramref name="depth"/> up from the ground.</summary>
    static void Prism(MeshBuilder b, Vector2[] outline, float depth)
    {
        Vector3 P(Vector2 p, float s) => new(p.X, s * depth, p.Y);
        const float lo = 0f, hi = 1f;
        var up = Vector3.UnitY;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p / outline.Length;
        for (int i = 1; i + 1 < outline.Length; i++)
        {
            Facing(b, P(outline[0], hi), P(outline[i], hi), P(outline[i + 1], hi), up, face);
            Facing(b, P(outline[0], lo), P(outline[i], lo), P(outline[i + 1], lo), -up, face);
        }
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            var mid = (a + c) * 0.5f - centre;
            var outward = new Vector3(mid.X, 0, mid.Y);
            Facing(b, P(a, lo), P(c, lo), P(c, hi), outward, side);
            Facing(b, P(a, lo), P(c, hi), P(a, hi), outward, side);
        }
    }

    /// <summary>One triangle wound so that its face looks along <paramref name="outward"/>.</summary>
    static void Facing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) >= 0f) b.Triangle(p0, p1, p2, color);
        else b.Triangle(p0, p2, p1, color);
    }
}
