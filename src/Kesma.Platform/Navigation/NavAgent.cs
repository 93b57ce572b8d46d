using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Navigation;

/// <summary>
/// Walks its object over the navigation mesh of <see cref="agentType"/>: along a path to a destination, or
/// with a velocity that other code sets from outside (the player's mover does, every frame). Whatever it is
/// told, it never leaves the mesh: every move goes through <see cref="NavMesh.MoveAlongSurface(Vector3, Vector3, int, out NavHit)"/>,
/// which slides along the border, and the object's height is the surface's.
/// <para>
/// Agents move once per frame in the navigation step, after routines, tweens and animators. In that step an
/// agent first looks at its object: if something else moved it (a tween, a respawn, a push while the agent
/// was off), the agent stands where the object now is, put onto the mesh, and finds its path again from
/// there. Then it moves, and writes the object's position (and, with <see cref="updateRotation"/>, its turn).
/// </para>
/// <para>
/// Velocity from outside and path following: a <see cref="velocity"/> set before the navigation step is
/// applied as it stands in that step (its x and z; the height is the ground's; sliding along borders)
/// instead of following the path, for that step only. It clears nothing: the path, the destination and <see cref="isStopped"/> are kept,
/// and a frame in which nobody sets a velocity follows the path again, starting from the speed the outside
/// velocity left (at most <see cref="speed"/>). A velocity set while the agent is disabled, or one with NaN
/// or infinite parts, is refused. Reading <see cref="velocity"/> gives the velocity waiting to be applied
/// if there is one, else how fast the agent actually moved in the last step (a slide along a wall reads
/// slower than what was asked).
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Closer than this to the end of the path counts as there (a tenth of a millimetre).</summary>
    public const float ArrivalSlack = 1e-4f;

    /// <summary>Below this speed (units/s) the agent is standing, and does not turn.</summary>
    const float TurnSpeedFloor = 1e-3f;

    /// <summary>An object placed further than this beside the mesh (not above or below it) is worth a warning.</summary>
    const float OffMeshSlack = 0.01f;

    /// <summary>A stuck agent asks for a new path at most this often, so a jammed one does not re-path every frame.</summary>
    const int BlockedRepathFrames = 15;

    /// <summary>0 for characters walking on land, 1 for ships on the sea.</summary>
    [Designer] public int agentType;

    /// <summary>Top speed along a path, units per second.</summary>
    [Designer] public float speed = 3.5f;

    /// <summary>Units per second squared, both speeding up and braking for the end; 0 or less means at once.</summary>
    [Designer] public float acceleration = 8f;

    /// <summary>Degrees per second the object turns towards its motion, when <see cref="updateRotation"/> is on.</summary>
    [Designer] public float angularSpeed = 120f;

    /// <summary>Off for characters whose facing another component owns (the player's looker).</summary>
    [Designer] public bool updateRotation = true;

    /// <summary>The agent stops this far short of the end of its path.</summary>
    [Designer] public float stoppingDistance;

    /// <summary>How wide the agent is, for the scene's designers; the mesh is not shrunk by it.</summary>
    [Designer] public float radius = 0.5f;

    /// <summary>The areas the agent may walk on.</summary>
    [Designer] public int areaMask = NavArea.All;

    /// <summary>
    /// When on, agents of the same kind that also have it on are eased apart until their
    /// <see cref="radius"/> circles no longer overlap, at no more than walking pace. Off by default: the
    /// player walking into a crowd should not be shoved, and an agent nudged off its destination does not
    /// walk back to it.
    /// </summary>
    [Designer] public bool keepApart;

    /// <summary>Corners an agent's path holds before its buffer must grow.</summary>
    public const int PathRoom = 256;

    // Room for the corners of a long walk from the start: round a grove of cut-out trunks a path turns at dozens
    // of them, and growing the buffer then would allocate in the middle of a chase.
    readonly NavPath path = new(PathRoom);
    NavMesh? mesh;
    int pathVersion;
    bool pathActive;
    int corner;
    Vector3 requested;
    Vector3 destinationValue;
    bool hasDestination;

    Vector3 position;
    Vector3 lastWritten;
    bool placed;

    float currentSpeed;
    Vector3 movedVelocity;
    Vector3 outsideVelocity;
    bool outsidePending;
    int framesSinceRepath;
    bool stopped;

    /// <summary>
    /// Where the agent is heading: the end of its path, which for a point off the mesh is the nearest mesh
    /// point and for a point it cannot reach is the closest point it can. It stays after the agent arrives;
    /// with no destination (never given, or after <see cref="ResetPath"/>) it reads the agent's position.
    /// Setting it is <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 destination
    {
        get => hasDestination ? destinationValue : nextPosition;
        set => SetDestination(value);
    }

    /// <summary>
    /// Finds a path from where the agent stands to <paramref name="target"/>, at once. False, with the old
    /// path kept, for a NaN target, a disabled agent, or no mesh under it.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!NavGeometry.IsFinite(target))
        {
            NavWarnings.Once("destination not finite", "a destination with NaN or infinite parts was refused");
            return false;
        }

        if (!isActiveAndEnabled)
        {
            NavWarnings.Once("destination while disabled", "a destination given to a disabled agent was refused");
            return false;
        }

        if (!TryGetMesh(out var onMesh) || !Place(onMesh))
        {
            return false;
        }

        if (!onMesh.FindPath(position, target, areaMask, path))
        {
            return false;
        }

        requested = target;
        hasDestination = true;
        TakePath(onMesh);
        return true;
    }

    /// <summary>True while the agent has a path, also once it has arrived at its end.</summary>
    public bool hasPath => pathActive;

    /// <summary>Paths are found at once, when the destination is set; there is never one on the way.</summary>
    public bool pathPending => false;

    public NavPathStatus pathStatus => pathActive ? path.status : NavPathStatus.Invalid;

    /// <summary>Distance along the path still to walk; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!pathActive) return 0f;
            var corners = path.corners;
            if (corner >= corners.Length) return 0f;
            var from = nextPosition;
            var total = Vector3.Distance(from, corners[corner]);
            for (var i = corner + 1; i < corners.Length; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>See the class notes for how a velocity set from outside meets path following.</summary>
    public Vector3 velocity
    {
        get
        {
            if (!isActiveAndEnabled) return Vector3.Zero;
            return outsidePending ? outsideVelocity : movedVelocity;
        }
        set
        {
            if (!isActiveAndEnabled) return;
            if (!NavGeometry.IsFinite(value))
            {
                NavWarnings.Once("velocity not finite", "a velocity with NaN or infinite parts was refused");
                return;
            }

            outsideVelocity = value;
            outsidePending = true;
        }
    }

    /// <summary>While true the agent does not follow its path (it keeps it); a velocity from outside still moves it.</summary>
    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value) currentSpeed = 0f;
        }
    }

    /// <summary>Where the agent stands on the mesh; before it is first placed, its object's position.</summary>
    public Vector3 nextPosition => placed ? position : transform.position;

    /// <summary>True once the agent stands on the current mesh of its kind.</summary>
    public bool isOnNavMesh => placed && mesh != null && mesh == NavigationSystem.current?.GetMesh(agentType);

    /// <summary>Forgets the path and the destination; the agent stands still.</summary>
    public void ResetPath()
    {
        path.Clear();
        pathActive = false;
        hasDestination = false;
        currentSpeed = 0f;
    }

    /// <summary>
    /// Puts the agent and its object on the mesh point under or nearest <paramref name="target"/>, dropping
    /// its path and speed. False for a NaN target or when there is no mesh to stand on.
    /// </summary>
    public bool Warp(Vector3 target)
    {
        if (!NavGeometry.IsFinite(target))
        {
            NavWarnings.Once("warp not finite", "a warp to a point with NaN or infinite parts was refused");
            return false;
        }

        if (!TryGetMesh(out var onMesh) || !onMesh.MoveAlongSurface(target, target, areaMask, out var hit))
        {
            return false;
        }

        mesh = onMesh;
        position = hit.position;
        placed = true;
        ResetPath();
        movedVelocity = Vector3.Zero;
        outsidePending = false;
        WriteTransform();
        return true;
    }

    protected override void OnEnabled()
    {
        // The object may have been moved while the agent was off; stand where it is now.
        placed = false;
        var system = NavigationSystem.current;
        if (system == null)
        {
            NavWarnings.Once("agent without host", "a navigation agent was enabled with no host running; it will not move");
            return;
        }

        system.AddAgent(this);
    }

    protected override void OnDisabled() => Leave();

    protected override void OnDestroyed() => Leave();

    /// <summary>One frame of motion; called by the navigation system for enabled agents only.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Advance(NavigationSystem system, float dt)
    {
        var now = system.GetMesh(agentType);
        if (now == null)
        {
            NavWarnings.Once("no mesh", agentType, static kind => $"no navigation mesh for agent kind {kind}; its agents stand still");
            mesh = null;
            placed = false;
            movedVelocity = Vector3.Zero;
            outsidePending = false;
            return;
        }

        if (!Place(now))
        {
            outsidePending = false;
            return;
        }

        framesSinceRepath++;
        if (pathActive && pathVersion != now.version && system.TakeRepath()) Repath(now);

        var start = position;
        if (outsidePending)
        {
            outsidePending = false;
            MoveBy(now, outsideVelocity * dt);
            var flat = new Vector2(outsideVelocity.X, outsideVelocity.Z).Length();
            currentSpeed = MathF.Min(flat, Sanitized(speed));
        }
        else if (pathActive && !stopped)
        {
            FollowPath(now, dt);
        }
        else
        {
            currentSpeed = 0f;
        }

        movedVelocity = dt > 0f ? (position - start) / dt : Vector3.Zero;
        WriteTransform();
        if (updateRotation) Turn(dt);
    }

    /// <summary>True when the agent stood on <paramref name="onMesh"/> after this frame's move.</summary>
    internal bool StandsOn(NavMesh onMesh) => placed && mesh == onMesh;

    internal float apartRadius => Sanitized(radius);

    /// <summary>A sideways push from a neighbour, through the mesh like every other move; returns how far it went.</summary>
    internal float Nudge(Vector2 push)
    {
        if (mesh == null || !placed) return 0f;
        var before = position;
        MoveBy(mesh, new Vector3(push.X, 0f, push.Y));
        WriteTransform();
        return Flat(position - before).Length();
    }

    void Leave()
    {
        NavigationSystem.current?.RemoveAgent(this);
        movedVelocity = Vector3.Zero;
        outsidePending = false;
        currentSpeed = 0f;
    }

    bool TryGetMesh([NotNullWhen(true)] out NavMesh? found)
    {
        found = NavigationSystem.current?.GetMesh(agentType);
        if (found != null) return true;
        NavWarnings.Once("no mesh", agentType, static kind => $"no navigation mesh for agent kind {kind}; its agents stand still");
        return false;
    }

    /// <summary>
    /// Makes sure the agent stands on <paramref name="onMesh"/> where its object is. Nothing to do in the usual
    /// frame, where the object is where the agent last put it.
    /// </summary>
    bool Place(NavMesh onMesh)
    {
        if (placed && onMesh == mesh && transform.position == lastWritten) return true;

        var at = transform.position;
        if (!NavGeometry.IsFinite(at))
        {
            // Something wrote NaN into the object; go back to the last good place rather than spread it.
            NavWarnings.Once("position not finite", "an agent's object was moved to a NaN or infinite position; it is put back on the mesh");
            at = placed ? position : Vector3.Zero;
        }

        if (!onMesh.MoveAlongSurface(at, at, areaMask, out var hit))
        {
            NavWarnings.Once("no area", "an agent's area mask accepts no polygon of its mesh; it stands still");
            placed = false;
            return false;
        }

        if (Flat(hit.position - at).LengthSquared() > OffMeshSlack * OffMeshSlack)
        {
            NavWarnings.Once("agent off mesh", "an agent stood off its mesh and was put on the nearest point of it");
        }

        var meshChanged = onMesh != mesh;
        mesh = onMesh;
        position = hit.position;
        placed = true;
        if (pathActive) pathVersion = meshChanged ? -1 : pathVersion - 1; // find the way again from here
        WriteTransform();
        return true;
    }

    void TakePath(NavMesh onMesh)
    {
        pathActive = path.cornerCount > 0;
        destinationValue = path.end;
        pathVersion = onMesh.version;
        framesSinceRepath = 0;

        // Corner 0 is where the agent stands.
        corner = path.cornerCount > 1 ? 1 : path.cornerCount;
    }

    void Repath(NavMesh onMesh)
    {
        if (!onMesh.FindPath(position, requested, areaMask, path))
        {
            pathActive = false;
            return;
        }

        TakePath(onMesh);
    }

    void FollowPath(NavMesh onMesh, float dt)
    {
        if (float.IsNaN(speed) || float.IsNaN(acceleration) || float.IsNaN(stoppingDistance))
        {
            NavWarnings.Once("designer NaN", "an agent's speed, acceleration or stopping distance is NaN; it counts as 0");
        }

        var top = Sanitized(speed);
        var rate = acceleration;
        var instant = !(rate > 0f) || float.IsPositiveInfinity(rate);
        currentSpeed = instant ? top : MathF.Min(top, currentSpeed + rate * dt);

        var toGo = remainingDistance - MathF.Max(0f, Sanitized(stoppingDistance));
        if (toGo <= ArrivalSlack)
        {
            currentSpeed = 0f;
            if (stoppingDistance <= 0f) corner = path.cornerCount;
            return;
        }

        // Brake so that the agent comes to rest at the end instead of running past it.
        if (!instant) currentSpeed = MathF.Min(currentSpeed, MathF.Sqrt(2f * rate * toGo));

        var budget = MathF.Min(currentSpeed * dt, toGo);
        var corners = path.corners;
        while (budget > 0f && corner < corners.Length)
        {
            var target = corners[corner];
            var gap = Vector3.Distance(position, target);
            var reaches = gap <= budget + ArrivalSlack;
            var to = reaches ? target : position + (target - position) * (budget / gap);
            var wanted = Flat(to - position).Length();
            if (!onMesh.MoveAlongSurface(position, to, areaMask, out var hit)) return;

            var went = Flat(hit.position - position).Length();
            position = hit.position;
            if (went < wanted * 0.99f - ArrivalSlack)
            {
                // Something now stands in the way the path took: look for another soon.
                if (framesSinceRepath >= BlockedRepathFrames) pathVersion--;
                return;
            }

            budget -= gap;
            if (!reaches) return;
            corner++;
        }
    }

    void MoveBy(NavMesh onMesh, Vector3 move)
    {
        if (onMesh.MoveAlongSurface(position, position + move, areaMask, out var hit)) position = hit.position;
    }

    void Turn(float dt)
    {
        var heading = Flat(movedVelocity);
        if (!(heading.LengthSquared() > TurnSpeedFloor * TurnSpeedFloor)) return;

        var forward = transform.forward;
        var currentYaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        var targetYaw = MathF.Atan2(heading.X, heading.Y) * (180f / MathF.PI);
        var delta = targetYaw - currentYaw;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f); // the short way, in [-180, 180)
        var step = Sanitized(angularSpeed) * dt;
        if (MathF.Abs(delta) > step) delta = step * MathF.Sign(delta);

        // Agents stand upright: only the turn about y is kept.
        var yaw = (currentYaw + delta) * (MathF.PI / 180f);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    void WriteTransform()
    {
        transform.position = position;
        lastWritten = transform.position;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Designer numbers that are NaN or negative count as 0, so a bad value stops the agent rather than poisoning it.</summary>
    static float Sanitized(float value) => value > 0f ? value : 0f;
}
