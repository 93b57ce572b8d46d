using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// A contact shadow under every decoration of an island. The decorations themselves are merged into a few
/// meshes, so each shadow sits on an object of its own at the decoration's foot.
/// </summary>
public static class PropShadows
{
    /// <summary>How far each kind's blob reaches: a tree's crown, a palm's trunk and fronds, a rock's bulk, a tent's cloth.</summary>
    public static float RadiusOf(string kind) => kind switch
    {
        IslandProp.roundTree => 1.35f,
        IslandProp.palm => 0.8f,
        IslandProp.rock => 1.25f,
        IslandProp.tallTree => 1.3f,
        IslandProp.oreRock => 1.25f,
        IslandProp.spikeStone => 1f,
        IslandProp.flagPost => 0.6f,
        IslandProp.tent => 1.6f,
        _ => 0.8f,
    };

    // Props stand a little into the ground; their blob lies on the ground itself.
    static readonly Vector3 footToGround = new(0f, 0.08f, 0f);

    public static void Add(SceneBuilder scene, SceneObject parent, IEnumerable<IslandProp> props)
    {
        foreach (var p in props)
        {
            var shadow = scene.Object(p.kind + " shadow", p.position + footToGround, parent).AddComponent<ContactShadow>();
            shadow.radius = RadiusOf(p.kind);
            shadow.opacity = 0.32f;
        }
    }
}
