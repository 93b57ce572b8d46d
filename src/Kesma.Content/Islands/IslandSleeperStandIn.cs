using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Gathering;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// What a sleeping island's trees and rocks look like from the sea: each one's standing model, placed, turned
/// and scaled as the real one is and merged into one mesh, with its contact shadow. The island's sleeper shows
/// it while the real ones (bodies, obstacles, behaviours) sleep and swaps them in when it wakes, so an island
/// seen from an approaching ship does not grow its woods at the moment it wakes.
/// </summary>
public static class IslandSleeperStandIn
{
    public static SceneObject Build(SceneBuilder scene, IReadOnlyList<GatherableSpot> spots, string name)
    {
        var root = scene.Object(name);
        var b = new MeshBuilder();
        foreach (var spot in spots)
        {
            var kind = Gatherables.KindFor(spot.kind);
            b.transform = Matrix4x4.CreateRotationY(spot.yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateScale(spot.scale) *
                Matrix4x4.CreateTranslation(spot.position);
            b.Merge(GatheringMeshes.Stage(kind, 0, Gatherables.ModelSeed(spot.position)));
            var foot = scene.Object(kind.name + " shadow", spot.position, root);
            foot.transform.localScale = new Vector3(spot.scale);
            var shadow = foot.AddComponent<ContactShadow>();
            shadow.radius = Gatherables.ShadowRadius(kind, 0);
            shadow.opacity = 0.32f;
            shadow.groundHeight = spot.position.Y + Gatherables.islandFootSink;
        }

        root.AddComponent<MeshRenderer>().Use(b.Build(name), ToonShader.Create(Color.white, outlinePixels: 2f));
        return root;
    }
}
