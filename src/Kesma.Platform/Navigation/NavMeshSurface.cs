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

    /// <summary>
    /// The built mesh; null before creation and after destruction. The mesh is built on a thread of its own from
    /// creation on, so a scene's other objects are made meanwhile; the first read waits for it.
    /// </summary>
    public NavMesh? mesh
    {
        get
        {
            if (building is { } pending)
            {
                building = null;
                built = pending.GetAwaiter().GetResult();
                NavigationSystem.current?.SurfaceReady();
            }
            return built;
        }
    }

    NavMesh? built;
    Task<NavMesh>? building;

    /// <summary>True until the mesh built on its own thread has been taken over.</summary>
    internal bool meshWaiting => building != null;

    /// <summary>Adds an outline in the object's local space, for scene builders.</summary>
    public NavMeshSurface AddPolygon(ReadOnlySpan<Vector3> vertices, int area = NavArea.Walkable)
    {
        polygons.Add(new NavWalkablePolygon(vertices.ToArray(), area));
        return this;
    }

    /// <summary>
    /// Starts building the mesh now, for a scene builder whose polygons are final before the scene is done: the
    /// build then runs while the rest of the scene is made. Creation still reads the polygons and the transform;
    /// if anything changed since, the mesh is built again from what creation finds.
    /// </summary>
    public void BuildAhead()
    {
        aheadPlan = Plan();
        aheadTask = StartBuild(aheadPlan.Value);
    }

    ((Vector3[] world, int area)[] corners, float tolerance, float clearance, string label, int kind)? aheadPlan;
    Task<NavMesh>? aheadTask;

    ((Vector3[] world, int area)[] corners, float tolerance, float clearance, string label, int kind) Plan()
    {
        // The corners go through the transform as it stands now, on this thread; the build reads nothing of the scene.
        var corners = new (Vector3[] world, int area)[polygons.Count];
        for (var p = 0; p < polygons.Count; p++)
        {
            var polygon = polygons[p];
            var local = polygon?.vertices ?? Array.Empty<Vector3>();
            var world = new Vector3[local.Length];
            for (var i = 0; i < local.Length; i++) world[i] = transform.TransformPoint(local[i]);
            corners[p] = (world, polygon?.area ?? NavArea.None);
        }
        return (corners, weldTolerance, obstacleClearance, name, agentType);
    }

    static Task<NavMesh> StartBuild(((Vector3[] world, int area)[] corners, float tolerance, float clearance, string label, int kind) plan) =>
        Task.Factory.StartNew(() => Build(plan.corners, plan.tolerance, plan.clearance, plan.label, plan.kind),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    static bool Same(((Vector3[] world, int area)[] corners, float tolerance, float clearance, string label, int kind) a,
        ((Vector3[] world, int area)[] corners, float tolerance, float clearance, string label, int kind) b)
    {
        if (a.tolerance != b.tolerance || a.clearance != b.clearance || a.label != b.label || a.kind != b.kind) return false;
        if (a.corners.Length != b.corners.Length) return false;
        for (var p = 0; p < a.corners.Length; p++)
        {
            if (a.corners[p].area != b.corners[p].area || !a.corners[p].world.AsSpan().SequenceEqual(b.corners[p].world)) return false;
        }
        return true;
    }

    protected override void OnCreate()
    {
        var plan = Plan();
        building = aheadPlan is { } early && aheadTask != null && Same(early, plan) ? aheadTask : StartBuild(plan);
        aheadPlan = null;
        aheadTask = null;

        var system = NavigationSystem.current;
        if (system == null)
        {
            NavWarnings.Once("surface without host", "a navigation surface was created with no host running; no agent will use it");
            return;
        }

        system.AddSurface(this);
    }

    static NavMesh Build((Vector3[] world, int area)[] corners, float tolerance, float clearance, string label, int kind)
    {
        var builder = new NavMeshBuilder { weldTolerance = tolerance };
        foreach (var (world, area) in corners) builder.AddPolygon(world, area);
        var mesh = builder.Build();
        mesh.obstacleClearance = clearance;
        mesh.Prepare();
        // Said before the mesh is handed over, so whoever waits for the mesh finds the complaints in the log.
        foreach (var warning in builder.warnings)
        {
            Services.Log.Warning($"navigation: {label}: {warning.message}");
        }

        if (mesh.isEmpty)
        {
            Services.Log.Warning($"navigation: {label}: the surface for agent kind {kind} has no walkable polygon");
        }
        return mesh;
    }

    protected override void OnDestroyed()
    {
        NavigationSystem.current?.RemoveSurface(this);
        // A mesh still being built finishes unseen.
        building = null;
        built = null;
    }
}
