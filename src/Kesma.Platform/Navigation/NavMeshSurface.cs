using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Navigation;

/// <summary>
/// The walkable ground of one agent kind in a scene. The polygons are read once, when the component is
/// created: their corners are taken through the object's transform as it stands then, the mesh is built, the
/// builder's complaints go to the log, and the mesh is handed to the navigation system for
/// <see cref="agentType"/>. Moving the object afterwards does not move the mesh (islands do not drift);
/// destroying it takes the mesh away, and agents of that kind stop until another surface arrives.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>0 for characters walking on land, 1 for ships on the sea.</summary>
    [Designer] public int agentType;

    [Designer] public List<NavWalkablePolygon> polygons = new();

    /// <summary>Corners closer than this merge, so neighbouring polygons drawn by hand still join.</summary>
    [Designer] public float weldTolerance = NavMeshBuilder.DefaultWeldTolerance;

    /// <summary>
    /// The radius of the agents that walk this surface: obstacles are cut this much wider, so an agent stops
    /// with its body, not its centre, at an obstacle's edge.
    /// </summary>
    [Designer] public float obstacleClearance;

    /// <summary>The built mesh; null before creation and after destruction.</summary>
    public NavMesh? mesh { get; private set; }

    /// <summary>Adds an outline in the object's local space, for scene builders.</summary>
    public NavMeshSurface AddPolygon(ReadOnlySpan<Vector3> vertices, int area = NavArea.Walkable)
    {
        polygons.Add(new NavWalkablePolygon(vertices.ToArray(), area));
        return this;
    }

    protected override void OnCreate()
    {
        var builder = new NavMeshBuilder { weldTolerance = weldTolerance };
        var world = new Vector3[8];
        foreach (var polygon in polygons)
        {
            var corners = polygon?.vertices ?? Array.Empty<Vector3>();
            if (world.Length < corners.Length) world = new Vector3[corners.Length];
            for (var i = 0; i < corners.Length; i++) world[i] = transform.TransformPoint(corners[i]);
            builder.AddPolygon(world.AsSpan(0, corners.Length), polygon?.area ?? NavArea.None);
        }

        mesh = builder.Build();
        mesh.obstacleClearance = obstacleClearance;
        mesh.Prepare();
        foreach (var warning in builder.warnings)
        {
            Services.Log.Warning($"navigation: {name}: {warning.message}");
        }

        if (mesh.isEmpty)
        {
            Services.Log.Warning($"navigation: {name}: the surface for agent kind {agentType} has no walkable polygon");
        }

        var system = NavigationSystem.current;
        if (system == null)
        {
            NavWarnings.Once("surface without host", "a navigation surface was created with no host running; no agent will use it");
            return;
        }

        system.AddSurface(this);
    }

    protected override void OnDestroyed()
    {
        NavigationSystem.current?.RemoveSurface(this);
        mesh = null;
    }
}
