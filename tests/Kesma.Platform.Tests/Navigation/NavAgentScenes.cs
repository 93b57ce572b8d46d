using System.Numerics;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using static Kesma.Platform.Tests.Navigation.NavTestMeshes;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>
/// Scenes for agent tests: a 20 × 20 island of 4 × 4 square polygons (x and z from 0 to 20) at a given
/// height, an agent on it, and a wall across the middle that starts switched off unless a test wants it on.
/// </summary>
internal sealed class NavAgentScenes
{
    /// <summary>The wall runs along z from 4 to 16 at x 9 to 11, so a walk from (2, 10) to (18, 10) goes round it.</summary>
    public static readonly Vector3 WallCenter = P(10, 10);
    public static readonly Vector3 WallSize = new(2, 2, 12);

    public NavMeshSurface surface = null!;
    public NavAgent agent = null!;
    public NavObstacle wall = null!;

    public NavMesh mesh => surface.mesh!;

    public static (TestHost host, NavAgentScenes scene) Island(
        Vector3 agentAt, bool wallOn = false, float height = 0f, Action<NavAgent>? setUp = null, Action<SceneBuilder>? more = null,
        Action<NavMeshSurface>? moreGround = null)
    {
        var scene = new NavAgentScenes();
        var host = TestHost.Start(s =>
        {
            scene.surface = s.Object("island").AddComponent<NavMeshSurface>();
            AddGrid(scene.surface, 0f, 0f, 20f, 4, height);
            moreGround?.Invoke(scene.surface);

            var wall = s.Object("wall", WallCenter with { Y = height });
            scene.wall = wall.AddComponent<NavObstacle>();
            scene.wall.size = WallSize;
            scene.wall.enabled = wallOn;

            scene.agent = s.Object("walker", agentAt).AddComponent<NavAgent>();
            scene.agent.speed = 4f;
            scene.agent.acceleration = 20f;
            setUp?.Invoke(scene.agent);
            more?.Invoke(s);
        });
        return (host, scene);
    }

    public static void AddGrid(NavMeshSurface surface, float x0, float z0, float size, int cells, float y = 0f)
    {
        var step = size / cells;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                float x = x0 + i * step, z = z0 + j * step;
                surface.AddPolygon([P(x, z, y), P(x + step, z, y), P(x + step, z + step, y), P(x, z + step, y)]);
            }
        }
    }

    /// <summary>True when the point stands inside the wall's footprint, shrunk by a hair for points on its edge.</summary>
    public static bool InsideWall(Vector3 p) =>
        MathF.Abs(p.X - WallCenter.X) < WallSize.X / 2 - 1e-3f && MathF.Abs(p.Z - WallCenter.Z) < WallSize.Z / 2 - 1e-3f;

    /// <summary>Steps until the agent has nothing left to walk, checking every frame on the way; returns the frames it took.</summary>
    public int WalkUntilArrived(TestHost host, int maxFrames = 2000, Action<Vector3>? eachFrame = null)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (agent.hasPath && agent.remainingDistance == 0f) return frame;
            host.Step();
            eachFrame?.Invoke(agent.transform.position);
        }

        throw new Xunit.Sdk.XunitException($"the agent did not arrive: it stands at {agent.transform.position}, heading for {agent.destination}");
    }
}
