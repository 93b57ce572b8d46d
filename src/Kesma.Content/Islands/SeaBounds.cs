using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// What stops a hull: a low wall of static triangles just off every island's beach, one round the edge of the
/// world, and a solid box along every reef. They stand on a layer of their own, which only ships meet.
/// </summary>
public static class SeaBounds
{
    public const int layer = 12;

    /// <summary>
    /// How far out beyond the waterline a coast's wall stands: past the foam, where the sea floor drops, and far
    /// enough that the bounding boxes of its slanting faces stay off the beach where the character walks.
    /// </summary>
    public const float coastOffset = 2.5f;

    const float bottom = -2f, top = 3f;
    const int coastSides = 96, edgeSides = 96;

    public static SceneObject Build(SceneBuilder scene)
    {
        // Only hulls meet the bounds: the walkers, the raiders and the shots on land never reach the water, and
        // the home coast's wall rings the whole island, so pairing them with it would cost on every step; a
        // cannonball flies over a coast's wall, which stands for the beach, not for anything in the air.
        foreach (var other in new[] { Characters.PlayerCharacter.playerLayer, Characters.PlayerCharacter.projectileLayer, Enemies.EnemyBalance.enemyLayer, Sea.NavalBalance.cannonballLayer })
            PhysicsSettings.IgnoreLayerCollision(layer, other);
        var root = scene.Object("sea bounds");
        root.layer = layer;
        foreach (var island in SeaLayout.islands)
        {
            var coast = scene.Object(island.name + " coast", island.centre, root);
            coast.layer = layer;
            coast.AddComponent<MeshCollider>().SetMesh(Ring(coastSides, a => island.coast(MathF.Sin(a), MathF.Cos(a)) + coastOffset), RingIndices(coastSides, facingOut: true));
        }
        var edge = scene.Object("world edge", parent: root);
        edge.layer = layer;
        edge.AddComponent<MeshCollider>().SetMesh(Ring(edgeSides, _ => SeaLayout.worldEdgeRadius), RingIndices(edgeSides, facingOut: false));

        for (int i = 0; i < SeaLayout.reefs.Length; i++)
        {
            var reef = SeaLayout.reefs[i];
            var o = scene.Object("reef " + (i + 1), (reef.from + reef.to) / 2f, root);
            o.layer = layer;
            o.transform.rotation = SeaLayout.Yaw(SeaLayout.BearingOf(reef.to - reef.from));
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(reef.width, top - bottom, Vector3.Distance(reef.from, reef.to));
            box.center = new Vector3(0f, (top + bottom) / 2f, 0f);
        }
        return root;
    }

    /// <summary>Upright quads round a closed line, <paramref name="radius"/> from the centre at each angle (radians from +z).</summary>
    static Vector3[] Ring(int sides, Func<float, float> radius)
    {
        var points = new Vector3[sides * 2];
        for (int s = 0; s < sides; s++)
        {
            float a = MathF.Tau * s / sides;
            var at = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius(a);
            points[2 * s] = at + new Vector3(0f, bottom, 0f);
            points[2 * s + 1] = at + new Vector3(0f, top, 0f);
        }
        return points;
    }

    /// <summary>
    /// The ring's triangles, turned to face the side hulls come from: a triangle only pushes back what meets
    /// its front, so a coast faces out to sea and the world's edge faces in.
    /// </summary>
    static int[] RingIndices(int sides, bool facingOut)
    {
        var indices = new int[sides * 6];
        for (int s = 0; s < sides; s++)
        {
            int a = 2 * s, b = 2 * ((s + 1) % sides);
            int[] quad = facingOut ? [a, b + 1, a + 1, a, b, b + 1] : [a, a + 1, b + 1, a, b + 1, b];
            quad.CopyTo(indices, 6 * s);
        }
        return indices;
    }
}
