using Kesma.Platform.Hosting;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Holds the navigation mesh of each agent kind (0 land, 1 sea, any other number a scene cares to use) and
/// moves every enabled agent once per frame, after the frame's routines, tweens and animators.
/// <para>
/// Each frame first brings the obstacles up to date (switched on, off or moved since the last frame), so a
/// mesh is rebuilt at most once a frame and every agent sees the same surface; then each agent advances.
/// Agents do not wait on each other's moves, so their order is not kept (a removal swaps the last one in).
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
    readonly List<NavAgent> agents = new(128);
    readonly List<NavObstacle> obstacles = new(64);

    internal NavigationSystem()
    {
        current = this;
        NavWarnings.Reset();
    }

    /// <summary>The system of the running host; null when no host runs.</summary>
    public static NavigationSystem? current { get; private set; }

    public override int order => 300;

    /// <summary>Agents that are enabled on active objects, in the order they move.</summary>
    public int agentCount => agents.Count;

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

    public override void OnAfterRoutines()
    {
        var dt = Time.frameTime;
        repathsLeft = RepathsPerFrame;
        for (var i = 0; i < obstacles.Count; i++) obstacles[i].Sync(this);
        for (var i = 0; i < agents.Count; i++) agents[i].Advance(this, dt);
        KeepApart();
    }

    /// <summary>
    /// Pushes overlapping agents apart, for those that ask for it. Every pair is looked at: with the hundred
    /// or so agents of a stage that is a few thousand cheap tests, less than a spatial grid would cost to keep.
    /// </summary>
    void KeepApart()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.keepApart) continue;
            var mesh = GetMesh(a.agentType);
            if (mesh == null || !a.StandsOn(mesh)) continue;
            for (var j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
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

    internal void AddAgent(NavAgent agent)
    {
        if (agent.systemIndex >= 0) return;
        agent.systemIndex = agents.Count;
        agents.Add(agent);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        var index = agent.systemIndex;
        if (index < 0 || index >= agents.Count || agents[index] != agent) return;

        // Order matters only for which of two touching agents moves first, so a swap keeps removal O(1).
        var last = agents[^1];
        agents[index] = last;
        last.systemIndex = index;
        agents.RemoveAt(agents.Count - 1);
        agent.systemIndex = -1;
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
    }

    internal void RemoveObstacle(NavObstacle obstacle) => obstacles.Remove(obstacle);

    /// <summary>Agents in moving order, for the optional spacing between them.</summary>
    internal List<NavAgent> liveAgents => agents;
}
