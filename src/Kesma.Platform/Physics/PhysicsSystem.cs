using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterWorld = Jitter2.World;

namespace Kesma.Platform.Physics;

/// <summary>
/// Owns the Jitter world and keeps it in step with the scene. Per fixed step: static colliders that moved
/// and kinematic bodies catch up with their transforms, forces are applied, the world steps, dynamic
/// bodies write their poses back to their transforms, and triggers report who came and went.
/// </summary>
/// <remarks>
/// Every collider is a set of Jitter shapes on a Jitter body: its <see cref="RigidBody"/>'s, or a static
/// body of its own when it has none. Triggers are shapes too (so queries find them) but a broad-phase
/// filter keeps them out of the solver, and <see cref="TriggerTracker"/> senses their overlaps instead.
/// </remarks>
public sealed class PhysicsSystem : HostSystem
{
    internal static PhysicsSystem? current;

    readonly JitterWorld world;
    // Room for a whole stage and what comes and goes in its fights (balls, coins, wrecks): a set that grows
    // in play allocates in the frame that crosses its size.
    readonly ComponentSet<Collider> colliders = new(1024);
    readonly ComponentSet<Collider> triggers = new(256);
    readonly ComponentSet<RigidBody> bodies = new(512);
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly List<Collider> colliderScratch = new();
    readonly List<RigidBody> bodyScratch = new();
    // What switched-off and pooled bodies and colliders keep for their next life: room for a stage's worth,
    // since sleeping islands keep theirs for as long as they sleep.
    readonly Dictionary<RigidBody, JitterBody> parkedBodies = new(512);
    readonly Dictionary<Collider, ParkedShapes> parkedShapes = new(1024);
    readonly ProxyGatherer gatherer;
    readonly TriggerTracker tracker;
    int nextColliderId = 1;
    bool shutDown;

    public PhysicsSystem()
    {
        PhysicsSettings.Reset();
        PhysicsWorld.ResetWarnings();
        world = new JitterWorld
        {
            Gravity = PhysicsSettings.gravity,
            BroadPhaseFilter = new LayerCollisionFilter(),
        };
        gatherer = new ProxyGatherer(world.DynamicTree);
        tracker = new TriggerTracker(gatherer);
        queries = new SceneQueries(world.DynamicTree, gatherer);
        current = this;
        TemplatePool.prepareWarmed = PrepareWarmed;
        JitterWarmUp.Run(world);
    }

    internal SceneQueries queries { get; }

    public int bodyCount => bodies.count;

    /// <summary>Whether the next step spreads over the solver's worker threads.</summary>
    public bool usesWorkerThreads => PhysicsSettings.multiThreaded && bodies.count >= PhysicsSettings.workerThreadMinBodies;
    public int colliderCount => colliders.count;
    public int triggerCount => triggers.count;

    /// <summary>Collider pairs overlapping a trigger right now.</summary>
    public int triggerPairCount => tracker.pairCount;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void OnPhysicsStep(float step)
    {
        if (shutDown) return;
        SyncColliders();
        foreach (var b in bodies) BeforeStep(b, step);
        world.Step(step, usesWorkerThreads);
        foreach (var b in bodies) AfterStep(b);
        tracker.Scan(triggers);
        tracker.Deliver();
    }

    public override void OnSceneUnloading() => tracker.Silence(World.current?.activeScene);

    public override void OnShutdown()
    {
        if (shutDown) return;
        shutDown = true;
        foreach (var c in colliders) ForgetCollider(c);
        foreach (var b in bodies) ForgetBody(b);
        colliders.Clear();
        triggers.Clear();
        bodies.Clear();
        parkedBodies.Clear();
        parkedShapes.Clear();
        tracker.Clear();
        world.Dispose();
        if (current == this) current = null;
        if (TemplatePool.prepareWarmed == PrepareWarmed) TemplatePool.prepareWarmed = null;
    }

    internal void OnGravityChanged(Vector3 gravity) => world.Gravity = gravity;

    internal JitterBody? JitterBodyOf(Collider c) => c.staticBody ?? c.body?.jitter;

    // ----- colliders -----

    internal void AddCollider(Collider c)
    {
        if (shutDown || c.system != null) return;
        c.system = this;
        c.id = nextColliderId++;
        colliders.Add(c);
        // Its place for kept shapes is made with it, so switching its object off in play (a ship going under)
        // makes nothing.
        if (!parkedShapes.ContainsKey(c)) parkedShapes.Add(c, new ParkedShapes());
        Place(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.system != this) return;
        var formerBody = c.body;
        if (Keeps(c)) ParkShapes(c);
        Detach(c);
        triggers.Remove(c);
        colliders.Remove(c);
        c.system = null;
        c.body = null;
        // Out of the world first, so that a handler asking physics about the leave no longer finds it.
        tracker.RemoveAllOf(c, formerBody);
    }

    /// <summary>(Re)builds the collider's shapes on the right Jitter body, from its transform as it is now.</summary>
    void Place(Collider c)
    {
        var t = c.transform;
        // Shrunk to nothing (a ship grows in from a zero scale at its spawn): it touches nothing and keeps its
        // shapes, to be resized when it grows rather than built anew.
        if (t.lossyScale == Vector3.Zero && c.shapes.Count > 0) ParkShapes(c);
        Detach(c);
        var position = t.position;
        var rotation = t.rotation;
        var scale = Vector3.Abs(t.lossyScale);
        c.syncedVersion = t.worldVersion;
        c.geometryDirty = false;
        c.appliedTrigger = c.isTrigger;
        c.appliedScale = scale;
        UpdateTriggerList(c);
        if (!PoseUsable(position, rotation, scale))
        {
            if (!c.warnedPose)
            {
                c.warnedPose = true;
                PhysicsWarnings.Warn($"collider on '{c.name}' has a non-finite pose ({position}, {rotation}, scale {scale}); it is left out until its transform is fixed.");
            }
            return;
        }
        c.warnedPose = false;
        // Scaled to nothing on purpose, not a mistake to warn about.
        if (scale == Vector3.Zero) return;

        var body = RigidBody.FindFor(c);
        if (body != null && body.system != this)
        {
            // A parked body coming back takes its colliders when it registers, so they need no static host meanwhile.
            if (parkedBodies.ContainsKey(body)) return;
            body = null; // not registered yet: it adopts its colliders when it is
        }
        parkedShapes.TryGetValue(c, out var parked);
        JVector relativePosition = JVector.Zero;
        JQuaternion relativeRotation = JQuaternion.Identity;
        JitterBody host;
        if (body == null)
        {
            if (parked?.staticHost is { } kept)
            {
                host = kept;
                parked.staticHost = null;
            }
            else
            {
                host = world.CreateRigidBody();
                host.MotionType = MotionType.Static;
                JitterReserve.ForBody(host, isStatic: true);
            }
            host.Position = position;
            host.Orientation = rotation;
            host.Tag = c;
            c.staticBody = host;
            c.relativePosition = Vector3.Zero;
            c.relativeRotation = Quaternion.Identity;
        }
        else
        {
            host = body.jitter!;
            var (p, q) = RelativePose(body, position, rotation);
            relativePosition = p;
            relativeRotation = q;
            c.relativePosition = p;
            c.relativeRotation = q;
            c.body = body;
            body.colliders.Add(c);
            body.massDirty = true;
        }

        if (parked != null && TakeParkedShapes(c, parked, host, relativePosition, relativeRotation, scale))
        {
            if (body != null) host.SetActivationState(true);
            return;
        }
        shapeScratch.Clear();
        var problem = c.BuildShapes(shapeScratch, relativePosition, relativeRotation, scale);
        if (problem != null)
        {
            if (!c.warnedGeometry)
            {
                c.warnedGeometry = true;
                PhysicsWarnings.Warn($"collider on '{c.name}' refused: {problem}; it touches nothing until that changes.");
            }
            return;
        }
        c.warnedGeometry = false;
        c.builtGeometry = c.geometry;
        foreach (var shape in shapeScratch)
        {
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(shape);
        }
        shapeScratch.Clear();
        if (body != null) host.SetActivationState(true);
        // A static home never moves. Put to sleep at once, it sleeps after the next step instead of after the
        // library's second of stillness, in which its shapes are refitted and tested against their neighbours
        // every step; a stage's coasts, reefs and counters are dozens of them.
        else host.SetActivationState(false);
    }

    /// <summary>
    /// Puts back the shapes a collider kept, when they were built from what it says now and can be resized to
    /// its scale and moved to its frame; otherwise they are let go and the caller builds new ones.
    /// </summary>
    bool TakeParkedShapes(Collider c, ParkedShapes parked, JitterBody host, in JVector position, in JQuaternion rotation, Vector3 scale)
    {
        var kept = parked.shapes;
        if (kept.Count == 0) return false;
        bool usable = parked.geometry == c.geometry;
        if (usable)
        {
            c.placedOffset = parked.placedOffset;
            c.placedTurn = parked.placedTurn;
            foreach (var shape in kept) c.shapes.Add(shape);
            usable = (parked.scale == scale || c.TryResizeShapes(scale)) && c.TryMoveShapes(position, rotation);
            if (!usable) c.shapes.Clear();
        }
        kept.Clear();
        if (!usable) return false;
        c.builtGeometry = parked.geometry;
        c.warnedGeometry = false;
        foreach (var shape in c.shapes) host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        return true;
    }

    /// <summary>
    /// A collider on its way to its pool, or to sleep with its object, keeps its shapes (and its static host,
    /// shapeless and so out of every query) for its next life, instead of leaving them to be collected and
    /// built again.
    /// </summary>
    void ParkShapes(Collider c)
    {
        var host = c.staticBody ?? c.body?.jitter;
        if (host == null || (c.shapes.Count == 0 && c.staticBody == null)) return;
        if (!parkedShapes.TryGetValue(c, out var parked))
        {
            parked = new ParkedShapes();
            parkedShapes.Add(c, parked);
        }
        parked.shapes.Clear();
        foreach (var shape in c.shapes)
        {
            host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            parked.shapes.Add(shape);
        }
        c.shapes.Clear();
        parked.scale = c.appliedScale;
        parked.geometry = c.builtGeometry;
        parked.placedOffset = c.placedOffset;
        parked.placedTurn = c.placedTurn;
        if (c.staticBody != null)
        {
            if (parked.staticHost != null) world.Remove(parked.staticHost);
            parked.staticHost = c.staticBody;
            c.staticBody = null;
        }
        else host.SetActivationState(true);
        if (c.body != null)
        {
            c.body.colliders.Remove(c);
            c.body.massDirty = true;
            c.body = null;
        }
    }

    /// <summary>
    /// A warmed clone, before its first life, gets what it would keep parked after one: a still body in the
    /// world for each of its bodies, and the shapes of the colliders each carries. Colliders without a body
    /// build their static homes when they come to life.
    /// </summary>
    void PrepareWarmed(SceneObject root)
    {
        if (shutDown) return;
        bodyScratch.Clear();
        root.GetComponentsInChildren(bodyScratch, includeInactive: true);
        foreach (var b in bodyScratch)
        {
            if (!b.enabled || parkedBodies.ContainsKey(b)) continue;
            var j = world.CreateRigidBody();
            j.Tag = b;
            JitterReserve.ForBody(j, isStatic: false);
            Still(j);
            j.AffectedByGravity = false;
            parkedBodies[b] = j;
        }
        bodyScratch.Clear();
        colliderScratch.Clear();
        root.GetComponentsInChildren(colliderScratch, includeInactive: true);
        foreach (var c in colliderScratch)
            if (c.enabled && !Holds(c) && CarrierOf(c) is { } body) PrepareShapes(c, body);
        colliderScratch.Clear();
    }

    /// <summary>The nearest enabled body up a parked clone's tree, whether or not the tree is alive.</summary>
    static RigidBody? CarrierOf(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            foreach (var component in t.sceneObject.components)
                if (component is RigidBody { enabled: true } body) return body;
        return null;
    }

    void PrepareShapes(Collider c, RigidBody body)
    {
        var t = c.transform;
        var scale = Vector3.Abs(t.lossyScale);
        var (p, q) = RelativePose(body, t.position, t.rotation);
        if (!PoseUsable(t.position, t.rotation, scale)) return;
        shapeScratch.Clear();
        if (c.BuildShapes(shapeScratch, p, q, scale) != null)
        {
            shapeScratch.Clear();
            return;
        }
        if (!parkedShapes.TryGetValue(c, out var parked))
        {
            parked = new ParkedShapes();
            parkedShapes.Add(c, parked);
        }
        parked.shapes.AddRange(shapeScratch);
        // Room in the lists the first life fills, which a reuse empties and keeps.
        c.shapes.EnsureCapacity(shapeScratch.Count);
        body.colliders.EnsureCapacity(4);
        shapeScratch.Clear();
        parked.scale = scale;
        parked.geometry = c.geometry;
        parked.placedOffset = c.placedOffset;
        parked.placedTurn = c.placedTurn;
    }

    bool Holds(Collider c) => parkedShapes.TryGetValue(c, out var parked) && (parked.shapes.Count > 0 || parked.staticHost != null);

    /// <summary>A component really destroyed (not parked): what physics kept for its next life goes.</summary>
    internal void ForgetParked(Component c)
    {
        if (shutDown || Leaving(c).parked) return;
        if (c is RigidBody b && parkedBodies.Remove(b, out var j)) world.Remove(j);
        else if (c is Collider collider && parkedShapes.Remove(collider, out var parked) && parked.staticHost != null) world.Remove(parked.staticHost);
    }

    /// <summary>
    /// Whether what physics made for the component is kept for its next life: its tree goes to its pool, or
    /// its object is switched off (an island falling asleep) and will most likely be switched on again. A
    /// component switched off on its own object lets go as before: its colliders need a new home at once.
    /// </summary>
    static bool Keeps(Component c)
    {
        var (going, parked) = Leaving(c);
        return parked || (!going && !c.sceneObject.activeInHierarchy);
    }

    /// <summary>Whether the component's tree is being destroyed right now, and whether only on its way to its pool.</summary>
    static (bool going, bool parked) Leaving(Component c)
    {
        if (World.current?.treeBeingDestroyed is not { } root || !c.transform.IsChildOf(root.transform)) return (false, false);
        return (true, World.current.parkingTree);
    }

    /// <summary>Takes the collider's shapes out of the world, leaving its registration and trigger pairs alone.</summary>
    void Detach(Collider c)
    {
        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (c.body?.jitter is { } host)
        {
            foreach (var shape in c.shapes) host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.SetActivationState(true);
        }
        if (c.body != null)
        {
            c.body.colliders.Remove(c);
            c.body.massDirty = true;
            c.body = null;
        }
        c.shapes.Clear();
    }

    void UpdateTriggerList(Collider c)
    {
        if (c.appliedTrigger) triggers.Add(c);
        else triggers.Remove(c);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void SyncColliders()
    {
        foreach (var c in colliders)
        {
            if (c.geometryDirty || c.isTrigger != c.appliedTrigger) Place(c);
            else if (c.body == null)
            {
                // Static colliders cost one comparison while they stand still.
                if (c.transform.worldVersion != c.syncedVersion) FollowStatic(c);
            }
            else if (c.body.sceneObject == c.sceneObject)
            {
                var scale = Vector3.Abs(c.transform.lossyScale);
                if (scale != c.appliedScale && !TryResize(c, scale)) Place(c);
            }
            else FollowWithinBody(c);
        }
    }

    void FollowStatic(Collider c)
    {
        var t = c.transform;
        var position = t.position;
        var rotation = t.rotation;
        var scale = Vector3.Abs(t.lossyScale);
        c.syncedVersion = t.worldVersion;
        if (c.staticBody == null || RigidBody.FindFor(c) is { system: not null } || (scale != c.appliedScale && !TryResize(c, scale)))
        {
            // Newly under a body, left out before for a bad pose, or rescaled beyond what its shapes can take: build it afresh.
            Place(c);
            return;
        }
        if (!PoseUsable(position, rotation, scale))
        {
            Place(c);
            return;
        }
        c.staticBody.Position = position;
        c.staticBody.Orientation = rotation;
    }

    /// <summary>A collider on a child object of its body: follows the child's pose relative to the body.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void FollowWithinBody(Collider c)
    {
        var body = c.body!;
        var t = c.transform;
        var scale = Vector3.Abs(t.lossyScale);
        if (RigidBody.FindFor(c) != body || (scale != c.appliedScale && !TryResize(c, scale)))
        {
            Place(c);
            return;
        }
        var position = t.position;
        var rotation = t.rotation;
        if (!PoseUsable(position, rotation, scale)) return;
        var (p, q) = RelativePose(body, position, rotation);
        if (Vector3.DistanceSquared(p, c.relativePosition) < 1e-10f && MathF.Abs(Quaternion.Dot(q, c.relativeRotation)) > 1f - 1e-7f) return;
        if (!c.TryMoveShapes(p, q))
        {
            Place(c);
            return;
        }
        c.relativePosition = p;
        c.relativeRotation = q;
        foreach (var shape in c.shapes) world.DynamicTree.Update(shape);
        body.massDirty = true;
        body.jitter!.SetActivationState(true);
    }

    /// <summary>
    /// A collider whose object was only rescaled (a unit growing in at its spawn) keeps its shapes: they are
    /// resized and moved where they are, so each frame of the growth builds nothing. False when they cannot
    /// be; the caller then builds the collider afresh, which also warns about what is wrong.
    /// </summary>
    bool TryResize(Collider c, Vector3 scale)
    {
        if (c.shapes.Count == 0 || c.builtGeometry != c.geometry) return false;
        var t = c.transform;
        var position = t.position;
        var rotation = t.rotation;
        if (!PoseUsable(position, rotation, scale) || !c.TryResizeShapes(scale)) return false;
        if (c.body is { } body)
        {
            var (p, q) = RelativePose(body, position, rotation);
            if (!c.TryMoveShapes(p, q)) return false;
            c.relativePosition = p;
            c.relativeRotation = q;
            body.massDirty = true;
            body.jitter!.SetActivationState(true);
        }
        else
        {
            if (!c.TryMoveShapes(JVector.Zero, JQuaternion.Identity)) return false;
            c.staticBody!.Position = position;
            c.staticBody.Orientation = rotation;
        }
        foreach (var shape in c.shapes) world.DynamicTree.Update(shape);
        c.appliedScale = scale;
        return true;
    }

    static (Vector3 position, Quaternion rotation) RelativePose(RigidBody body, Vector3 position, Quaternion rotation)
    {
        var bt = body.transform;
        var inverse = Quaternion.Inverse(bt.rotation);
        return (Vector3.Transform(position - bt.position, inverse), Quaternion.Normalize(inverse * rotation));
    }

    static bool PoseUsable(Vector3 position, Quaternion rotation, Vector3 scale) =>
        PhysicsWarnings.IsFinite(position) && PhysicsWarnings.IsFinite(rotation) && PhysicsWarnings.IsFinite(scale);

    void ForgetCollider(Collider c)
    {
        c.shapes.Clear();
        c.staticBody = null;
        c.body = null;
        c.system = null;
    }

    // ----- bodies -----

    internal void AddBody(RigidBody b)
    {
        if (shutDown || b.system != null) return;
        b.system = this;
        bodies.Add(b);
        JitterBody j;
        if (parkedBodies.Remove(b, out var kept))
        {
            // Back from the pool: made as still as a new body, and every setting below is applied afresh.
            j = kept;
            j.MotionType = MotionType.Dynamic;
            Still(j);
            j.SetActivationState(true);
        }
        else
        {
            j = world.CreateRigidBody();
            j.Tag = b;
            JitterReserve.ForBody(j, isStatic: false);
        }
        b.jitter = j;
        b.appliedKinematic = !b.isKinematic; // force the first apply
        b.appliedGravity = !b.useGravity;
        b.appliedMass = float.NaN;
        b.appliedLinearDrag = b.appliedAngularDrag = float.NaN;
        b.appliedConstraints = ~b.constraints;
        b.massDirty = true;
        var t = b.transform;
        var position = t.position;
        var rotation = t.rotation;
        if (PoseUsable(position, rotation, Vector3.One))
        {
            j.Position = position;
            j.Orientation = rotation;
        }
        else WarnBodyPose(b, position, rotation);
        b.syncedVersion = t.worldVersion;
        b.writtenPosition = j.Position;
        b.writtenRotation = j.Orientation;
        ApplySettings(b, Time.fixedStep);
        if (!b.isKinematic)
        {
            j.Velocity = b.storedVelocity;
            j.AngularVelocity = b.storedAngularVelocity;
        }

        // Colliders already in the world below this body now belong to it.
        colliderScratch.Clear();
        b.sceneObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
            if (c.system == this && c.body != b && RigidBody.FindFor(c) == b) Place(c);
        colliderScratch.Clear();
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.system != this) return;
        var j = b.jitter!;
        b.storedVelocity = j.Velocity;
        b.storedAngularVelocity = j.AngularVelocity;
        var going = Leaving(b).going;
        if (Keeps(b))
        {
            // Its whole tree goes to the pool, or to sleep: the body and its colliders' shapes wait for the next life.
            colliderScratch.Clear();
            colliderScratch.AddRange(b.colliders);
            foreach (var c in colliderScratch) ParkShapes(c);
            colliderScratch.Clear();
            b.colliders.Clear();
            // Left in the world shapeless, still and weightless, to fall asleep by itself. Not made static: a
            // static switch puts the body to sleep at the next step, and a clone taken again before that step
            // would stay asleep.
            Still(j);
            j.AffectedByGravity = false;
            parkedBodies[b] = j;
            bodies.Remove(b);
            b.jitter = null;
            b.system = null;
            return;
        }
        colliderScratch.Clear();
        colliderScratch.AddRange(b.colliders);
        foreach (var c in colliderScratch)
        {
            // The shapes go with the Jitter body; the colliders stay registered and find a new home below.
            c.shapes.Clear();
            c.body = null;
        }
        b.colliders.Clear();
        world.Remove(j);
        bodies.Remove(b);
        b.jitter = null;
        b.system = null;
        // Colliders going with the body's tree are removed next; a static home for them now would be thrown away.
        if (!going)
            foreach (var c in colliderScratch)
                if (c.system == this && c.isActiveAndEnabled) Place(c);
        colliderScratch.Clear();
    }

    /// <summary>
    /// No motion, and none carried over: the solver works out each step the velocity change (gravity, pushes)
    /// it applies at the start of the next, so a body taken again with its last life's change would get one
    /// step of gravity more than a new body and fly a different arc.
    /// </summary>
    static void Still(JitterBody j)
    {
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.Data.DeltaVelocity = JVector.Zero;
        j.Data.DeltaAngularVelocity = JVector.Zero;
    }

    void ForgetBody(RigidBody b)
    {
        b.colliders.Clear();
        b.jitter = null;
        b.system = null;
    }

    void ApplySettings(RigidBody b, float step)
    {
        var j = b.jitter!;
        if (b.isKinematic != b.appliedKinematic)
        {
            j.MotionType = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.appliedKinematic = b.isKinematic;
            if (!b.isKinematic)
            {
                // The solver keeps the velocity the body was following with; a freed body starts from it.
                b.massDirty = true;
                b.syncedVersion = ~b.transform.worldVersion; // pick up the transform's pose once
            }
        }
        if (b.useGravity != b.appliedGravity)
        {
            j.AffectedByGravity = b.useGravity;
            b.appliedGravity = b.useGravity;
        }
        if (b.mass != b.appliedMass)
        {
            if (!float.IsFinite(b.mass) || b.mass <= 0f)
            {
                var keep = float.IsNaN(b.appliedMass) ? 1f : b.appliedMass;
                if (!b.warnedMass)
                {
                    b.warnedMass = true;
                    PhysicsWarnings.Warn($"refused mass {b.mass} on '{b.name}': it must be above zero; it stays {keep}.");
                }
                b.mass = keep;
            }
            b.appliedMass = b.mass;
            b.massDirty = true;
        }
        if (b.linearDrag != b.appliedLinearDrag || b.angularDrag != b.appliedAngularDrag || step != b.appliedStep)
        {
            b.linearDrag = UsableDrag(b, b.linearDrag);
            b.angularDrag = UsableDrag(b, b.angularDrag);
            b.appliedLinearDrag = b.linearDrag;
            b.appliedAngularDrag = b.angularDrag;
            b.appliedStep = step;
            // Jitter multiplies by (1 - damping) per step; ours is 1 / (1 + drag × step).
            j.Damping = (b.linearDrag * step / (1f + b.linearDrag * step), b.angularDrag * step / (1f + b.angularDrag * step));
        }
        if (b.constraints != b.appliedConstraints)
        {
            j.AllowedMotion = AllowedMotionOf(b.constraints);
            b.appliedConstraints = b.constraints;
        }
        if (b.massDirty && !b.appliedKinematic) UpdateMass(b);
    }

    static float UsableDrag(RigidBody b, float drag)
    {
        if (float.IsFinite(drag) && drag >= 0f) return drag;
        if (!b.warnedDrag)
        {
            b.warnedDrag = true;
            PhysicsWarnings.Warn($"refused drag {drag} on '{b.name}': it must be zero or more; it is set to 0.");
        }
        return 0f;
    }

    static MotionAxes AllowedMotionOf(RigidBodyConstraints frozen)
    {
        var axes = MotionAxes.All;
        if ((frozen & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((frozen & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((frozen & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((frozen & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((frozen & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((frozen & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Inertia from the body's solid colliders, scaled so the whole weighs <see cref="RigidBody.mass"/>.</summary>
    static void UpdateMass(RigidBody b)
    {
        var sum = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var c in b.colliders)
        {
            if (c.appliedTrigger) continue;
            foreach (var shape in c.shapes)
            {
                if (shape is TriangleShape) continue; // a surface has no volume to weigh
                shape.CalculateMassInertia(out var inertia, out _, out var m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                sum += inertia;
                total += m;
            }
        }
        var mass = b.appliedMass;
        var scaled = total > 0f ? sum * (mass / total) : JSymmetricMatrix.Identity * (0.4f * mass);
        b.jitter!.SetMassInertia(scaled, mass, false);
        b.massDirty = false;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void BeforeStep(RigidBody b, float step)
    {
        ApplySettings(b, step);
        if (b.appliedKinematic) FollowTransform(b, step);
        else
        {
            var j = b.jitter!;
            var t = b.transform;
            if (t.worldVersion != b.syncedVersion)
            {
                // Game code moved the transform of a dynamic body: put the body there.
                var position = t.position;
                var rotation = t.rotation;
                b.syncedVersion = t.worldVersion;
                if (PoseUsable(position, rotation, Vector3.One))
                {
                    j.Position = position;
                    j.Orientation = rotation;
                }
                else WarnBodyPose(b, position, rotation);
            }
            if (b.hasMoveTarget) j.Position = b.moveTarget;
            if (b.hasMoveTurn) j.Orientation = b.moveTurn;
            b.hasMoveTarget = b.hasMoveTurn = false;
            if (b.velocityRequested) j.Velocity = b.storedVelocity;
            if (b.angularVelocityRequested) j.AngularVelocity = b.storedAngularVelocity;
            ApplyPushes(b, step);
        }
        b.velocityRequested = b.angularVelocityRequested = false;
        b.ClearPending();
    }

    static void ApplyPushes(RigidBody b, float step)
    {
        var j = b.jitter!;
        float inverseMass = 1f / b.appliedMass;
        var dv = b.pendingAcceleration * step + b.pendingForce * (inverseMass * step) + b.pendingImpulse * inverseMass + b.pendingVelocityChange;
        if (dv != Vector3.Zero) j.Velocity = (Vector3)j.Velocity + dv;

        var angular = b.pendingAngularAcceleration * step + b.pendingAngularVelocityChange;
        var moment = b.pendingTorque * step + b.pendingAngularImpulse;
        if (moment != Vector3.Zero)
        {
            // Torque turns the body through its inertia, which is kept in the body's own frame.
            var orientation = j.Orientation;
            var local = JVector.ConjugatedTransform(moment, orientation);
            var inverseInertia = j.InverseInertia;
            angular += (Vector3)JVector.Transform(JVector.Transform(local, inverseInertia), orientation);
        }
        if (angular != Vector3.Zero) j.AngularVelocity = (Vector3)j.AngularVelocity + angular;
    }

    /// <summary>A kinematic body gets the velocity that takes it to its target in one step, so it pushes properly.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void FollowTransform(RigidBody b, float step)
    {
        var j = b.jitter!;
        var t = b.transform;
        var targetPosition = b.hasMoveTarget ? b.moveTarget : t.position;
        var targetRotation = b.hasMoveTurn ? b.moveTurn : t.rotation;
        b.writesBack = b.hasMoveTarget || b.hasMoveTurn;
        b.hasMoveTarget = b.hasMoveTurn = false;
        if (b.writesBack)
        {
            b.writePosition = targetPosition;
            b.writeRotation = targetRotation;
        }
        if (!PoseUsable(targetPosition, targetRotation, Vector3.One))
        {
            WarnBodyPose(b, targetPosition, targetRotation);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            b.writesBack = false;
            return;
        }

        Vector3 position = j.Position;
        var travel = targetPosition - position;
        if (travel.Length() > PhysicsSettings.kinematicTeleportSpeed * step)
        {
            j.Position = targetPosition;
            j.Velocity = JVector.Zero;
        }
        else j.Velocity = travel / step;

        Quaternion rotation = j.Orientation;
        var turn = Quaternion.Normalize(targetRotation * Quaternion.Conjugate(rotation));
        if (turn.W < 0f) turn = -turn; // the short way round
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f)
        {
            j.AngularVelocity = JVector.Zero;
            return;
        }
        float angle = 2f * MathF.Atan2(sinHalf, turn.W);
        j.AngularVelocity = axis / sinHalf * (angle / step);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void AfterStep(RigidBody b)
    {
        var j = b.jitter!;
        var t = b.transform;
        if (!b.appliedKinematic)
        {
            JVector position = j.Position;
            JQuaternion rotation = j.Orientation;
            if (position == b.writtenPosition && rotation == b.writtenRotation && t.worldVersion == b.syncedVersion) return;
            b.writtenPosition = position;
            b.writtenRotation = rotation;
            t.SetPositionAndRotation(position, rotation);
        }
        else if (b.writesBack)
        {
            b.writesBack = false;
            t.SetPositionAndRotation(b.writePosition, b.writeRotation);
        }
        else return;
        _ = t.position; // read once so the transform is current, then remember its version
        b.syncedVersion = t.worldVersion;
    }

    static void WarnBodyPose(RigidBody b, Vector3 position, Quaternion rotation)
    {
        if (b.warnedPose) return;
        b.warnedPose = true;
        PhysicsWarnings.Warn($"refused a non-finite pose ({position}, {rotation}) for the body on '{b.name}'; it stays where it was.");
    }

    /// <summary>A parked collider's shapes and what they were built from.</summary>
    sealed class ParkedShapes
    {
        public readonly List<RigidBodyShape> shapes = new(2);
        public JitterBody? staticHost;
        public Vector3 scale;
        public ColliderGeometry geometry;
        public JVector placedOffset;
        public JQuaternion placedTurn;
    }
}
