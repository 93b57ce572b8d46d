using Kesma.Content.Props;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// Draws the island's gatherable trees and rocks as plain decorations, two merged meshes with an obstacle
/// and a contact shadow under each, for as long as nothing can fell or mine them. The stage swaps this one call for the builder of
/// real gatherables, which takes the same spots.
/// </summary>
public static class GatherableStandIns
{
    public static void Build(SceneBuilder scene, IReadOnlyList<GatherableSpot> spots)
    {
        var root = scene.Object("gatherables");
        var props = spots.Select(s => s.standIn).ToList();
        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        scene.Object("gatherable trees", parent: root).AddComponent<MeshRenderer>()
            .Use(PropMeshes.Merge(props, static p => !IslandProp.IsStony(p.kind), "gatherable trees"), outlined);
        scene.Object("gatherable rocks", parent: root).AddComponent<MeshRenderer>()
            .Use(PropMeshes.Merge(props, static p => IslandProp.IsStony(p.kind), "gatherable rocks"), outlined);
        PropObstacles.AddTo(scene, root, props);
        PropShadows.Add(scene, root, props);
    }
}
