using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Something that blocks the way while it is enabled on an active object: a box or an upright cylinder in the
/// object's local space, cut out of the mesh of <see cref="agentType"/>. It follows its transform (position,
/// turn about y and scale), checked once a frame before the agents move; every change rebuilds the mesh,
/// which makes the agents of that kind find their paths again. A felled tree switches its obstacle off so
/// the way through opens.
/// </summary>
public sealed class NavObstacle : Component
{
    [Designer] public int agentType;

    [Designer] public NavObstacleKind shape = NavObstacleKind.Box;

    /// <summary>Middle of the shape in the object's local space.</summary>
    [Designer] public Vector3 center;

    /// <summary>Full size of the box along the object's right, up and forward, before the object's scale.</summary>
    [Designer] public Vector3 size = Vector3.One;

    /// <summary>Radius of the cylinder, scaled by the larger of the object's x and z scales.</summary>
    [Designer] public float radius = 0.5f;

    /// <summary>Full height of the cylinder, scaled by the object's y scale.</summary>
    [Designer] public float height = 2f;

    NavMesh? mesh;
    NavObstacleHandle handle;
    NavObstacleShape placed;
    bool refused;

    /// <summary>True while the obstacle is cut out of a mesh.</summary>
    public bool isCarving => mesh != null && handle.isValid;

    /// <summary>The volume as it stands in the world now.</summary>
    public NavObstacleShape worldShape
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        get
        {
            var scale = transform.lossyScale;
            var middle = transform.TransformPoint(center);
            var forward = transform.forward;
            var yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
            if (!float.IsFinite(yaw)) yaw = 0f;
            if (shape == NavObstacleKind.Circle)
            {
                var across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                return NavObstacleShape.Circle(middle, radius * across, 0.5f * height * MathF.Abs(scale.Y));
            }

            return NavObstacleShape.Box(middle, Vector3.Abs(size * scale) * 0.5f, yaw);
        }
    }

    protected override void OnEnabled()
    {
        var system = NavigationSystem.current;
        if (system == null)
        {
            NavWarnings.Once("obstacle without host", "a navigation obstacle was enabled with no host running; it blocks nothing");
            return;
        }

        system.AddObstacle(this);
        Sync(system); // cut at once, so a path asked for in the same frame already goes round it
    }

    protected override void OnDisabled() => Withdraw();

    protected override void OnDestroyed() => Withdraw();

    /// <summary>Puts the obstacle into the current mesh of its kind, or moves it there if its transform moved.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Sync(NavigationSystem system)
    {
        var target = system.MeshForObstacles(agentType);
        if (target != mesh)
        {
            if (mesh != null && handle.isValid) mesh.RemoveObstacle(handle);
            mesh = target;
            handle = NavObstacleHandle.none;
            refused = false;
        }

        if (mesh == null) return;

        var now = worldShape;
        if (!handle.isValid)
        {
            // A refused shape is tried again only once it changes, so a broken one costs nothing per frame.
            if (refused && SameShape(now, placed)) return;
            handle = mesh.AddObstacle(now);
            placed = now;
            refused = !handle.isValid;
            if (refused)
            {
                NavWarnings.Once("bad obstacle", "an obstacle's size or position is NaN, infinite or negative; it blocks nothing until that changes");
            }

            return;
        }

        if (!SameShape(now, placed))
        {
            // A changed size cannot be moved into place, so it is put in again; a move is the common case.
            if (now.halfExtents != placed.halfExtents || now.kind != placed.kind)
            {
                mesh.RemoveObstacle(handle);
                handle = mesh.AddObstacle(now);
                refused = !handle.isValid;
            }
            else
            {
                mesh.MoveObstacle(handle, now.center, now.yawDegrees);
            }

            placed = now;
        }
    }

    static bool SameShape(in NavObstacleShape a, in NavObstacleShape b) =>
        a.kind == b.kind && a.center.Equals(b.center) && a.halfExtents.Equals(b.halfExtents) && a.yawDegrees.Equals(b.yawDegrees);

    void Withdraw()
    {
        NavigationSystem.current?.RemoveObstacle(this);
        if (mesh != null && handle.isValid) mesh.RemoveObstacle(handle);
        mesh = null;
        handle = NavObstacleHandle.none;
        refused = false;
    }
}
