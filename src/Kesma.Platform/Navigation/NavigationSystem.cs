using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Holds the navigation mesh of each agent kind (0 land, 1 sea, any other number a scene cares to use) and
/// moves every enabled agent once per frame, after the frame's routines, tweens and animators.
/// <para>
/// Each frame first brings the obstacles up to date (switched on, off or moved since the last frame), so a
/// mesh is rebuilt at most once a frame and every agent sees the same surface; then each agent advances.
/// Agents move in the order they were enabled, each on the surface as the ones before it left it.
/// Surfaces, obstacles and agents come and go through their components' enable
/// and destroy steps; nothing here is found by searching the scene.
/// </para>
/// </summary>
public sealed class NavigationSystem : HostSystem
{
    /// <summary>How far from a point <see cref="SamplePosition"/> looks when a caller does not say.</summary>
    public const float DefaultSampleDistance = 2f;

    /// <summary>
    /// Paths refreshed per frame after the mesh changed under them. A gate that opens in front of a hundred
    /// agents would otherwise cost a hundred searches in one frame; spread out, the last of them walks on its
    /// old path (still on the mesh, sliding along anything new) for a few frames more.
    /// </summary>
    public const int RepathsPerFrame = 10;

    readonly Dictionary<int, List<NavMeshSurface>> surfaces = new();
    int repathsLeft;
    readonly ComponentSet<NavAgent> agents = new(128);
    // Stage 1 registers some 130 obstacles as its islands wake (props, trees, walls); room for them all up front.
    readonly ComponentSet<NavObstacle> obstacles = new(256);
    // The agents in moving order, copied each frame so pairs can be visited by index without allocating.
    NavAgent[] moving = new NavAgent[128];
    int movingCount;

    internal NavigationSystem()
    {
        current = this;
        NavWarnings.Reset();
    }

    /// <summary>The system of the running host; null when no host runs.</summary>
    public static NavigationSystem? current { get; private set; }

    public override int order => 300;

    /// <summary>Agents that are enabled on active objects, in the order they move.</summary>
    public int agentCount => agents.count;

    /// <summary>
    /// The mesh agents of <paramref name="agentType"/> walk on, or null when no surface of that kind is live.
    /// When a scene has two surfaces of one kind, the one registered last is used until it goes away.
    /// </summary>
    public NavMesh? GetMesh(int agentType)
    {
        if (!surfaces.TryGetValue(agentType, out var list) || list.Count == 0) return null;
        return list[^1].mesh;
    }

    /// <summary>
    /// The nearest point of the walkable surface of <paramref name="agentType"/> within
    /// <paramref name="maxDistance"/> of <paramref name="point"/>, on a polygon the mask accepts. False, with
    /// <see cref="NavHit.miss"/>, when nothing is that close, the input is NaN, or no host or mesh is there.
    /// </summary>
    public static bool SamplePosition(System.Numerics.Vector3 point, float maxDistance, int areaMask, int agentType, out NavHit hit)
    {
        hit = NavHit.miss;
        var mesh = current?.GetMesh(agentType);
        if (mesh == null)
        {
            NavWarnings.Once("sample without mesh", agentType, static kind => $"no navigation mesh for agent kind {kind}; point queries find nothing");
            return false;
        }

        return mesh.SamplePosition(point, maxDistance, areaMask, out hit);
    }

    /// <summary>
    /// Cuts every live mesh now, as the first frame would: the host calls this as each scene loads (on the thread
    /// that builds it, for a windowed start), so the first frame finds its surfaces cut.
    /// </summary>
    public void PrepareSurfaces()
    {
        TakeSurfacesOver();
        foreach (var list in surfaces.Values)
            if (list.Count > 0) _ = list[^1].mesh?.version;
    }

    /// <summary>A scene's surfaces, built on their own threads while it was made, are its meshes before its first frame.</summary>
    public override void OnSceneLoaded() => TakeSurfacesOver();

    /// <summary>Waits for every surface's mesh and brings the obstacles into them.</summary>
    void TakeSurfacesOver()
    {
        foreach (var list in surfaces.Values)
            foreach (var surface in list) _ = surface.mesh;
        foreach (var o in obstacles) o.Sync(this);
    }

    /// <summary>
    /// The mesh obstacles cut into: none while the newest surface of the kind is still being built, so a scene's
    /// obstacles wait for it without holding up the rest of the scene. They are cut in as soon as anyone takes
    /// that mesh (<see cref="SurfaceReady"/>), before it is used.
    /// </summary>
    internal NavMesh? MeshForObstacles(int agentType)
    {
        if (!surfaces.TryGetValue(agentType, out var list) || list.Count == 0) return null;
        var surface = list[^1];
        if (surface.meshWaiting)
        {
            obstaclesWaiting = true;
            return null;
        }
        return surface.mesh;
    }

    bool obstaclesWaiting;

    internal void SurfaceReady()
    {
        if (!obstaclesWaiting) return;
        obstaclesWaiting = false;
        foreach (var o in obstacles) o.Sync(this);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void OnAfterRoutines()
    {
        var dt = Time.frameTime;
        repathsLeft = RepathsPerFrame;
        foreach (var o in obstacles) o.Sync(this);
        foreach (var a in agents) a.Advance(this, dt);
        KeepApart();
    }

    /// <summary>
    /// Pushes overlapping agents apart, for those that ask for it. Every pair is looked at: with the hundred
    /// or so agents of a stage that is a few thousand cheap tests, less than a spatial grid would cost to keep.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void KeepApart()
    {
        if (moving.Length < agents.count) Array.Resize(ref moving, Math.Max(agents.count, moving.Length * 2));
        movingCount = 0;
        foreach (var agent in agents) moving[movingCount++] = agent;
        for (var i = 0; i < movingCount; i++)
        {
            var a = moving[i];
            if (!a.keepApart) continue;
            var mesh = GetMesh(a.agentType);
            if (mesh == null || !a.StandsOn(mesh)) continue;
            for (var j = i + 1; j < movingCount; j++)
            {
                var b = moving[j];
                if (!b.keepApart || b.agentType != a.agentType || !b.StandsOn(mesh)) continue;
                var pa = a.nextPosition;
                var pb = b.nextPosition;
                var apart = new System.Numerics.Vector2(pb.X - pa.X, pb.Z - pa.Z);
                var reach = a.apartRadius + b.apartRadius;
                var squared = apart.LengthSquared();
                if (!(squared < reach * reach)) continue;

                var distance = MathF.Sqrt(squared);
                // Two agents on the very same spot part along x, so the outcome does not depend on float noise.
                var direction = distance > 1e-6f ? apart / distance : System.Numerics.Vector2.UnitX;
                // Each takes half; what the shore stops one of them from taking, the other takes.
                var overlap = reach - distance;
                var taken = a.Nudge(-direction * (overlap * 0.5f));
                b.Nudge(direction * (overlap - taken));
            }
        }
        Array.Clear(moving, 0, movingCount);
    }

    public override void OnShutdown()
    {
        surfaces.Clear();
        agents.Clear();
        obstacles.Clear();
        if (current == this) current = null;
    }

    /// <summary>True, once per call up to the frame's allowance, when an agent may refresh its stale path now.</summary>
    internal bool TakeRepath()
    {
        if (repathsLeft <= 0) return false;
        repathsLeft--;
        return true;
    }

    internal void AddSurface(NavMeshSurface surface)
    {
        if (!surfaces.TryGetValue(surface.agentType, out var list))
        {
            list = new List<NavMeshSurface>(1);
            surfaces[surface.agentType] = list;
        }

        if (list.Count > 0)
        {
            NavWarnings.Once("second surface", surface.agentType, static kind => $"more than one navigation surface for agent kind {kind}; the newest one is used");
        }

        if (!list.Contains(surface)) list.Add(surface);
    }

    internal void RemoveSurface(NavMeshSurface surface)
    {
        if (surfaces.TryGetValue(surface.agentType, out var list)) list.Remove(surface);
    }

    internal void AddAgent(NavAgent agent) => agents.Add(agent);

    internal void RemoveAgent(NavAgent agent) => agents.Remove(agent);

    internal void AddObstacle(NavObstacle obstacle) => obstacles.Add(obstacle);

    internal void RemoveObstacle(NavObstacle obstacle) => obstacles.Remove(obstacle);

}
