using System.Numerics;

namespace Kesma.Platform.Physics;

/// <summary>
/// World-wide physics settings: gravity, which layers collide with which, and query defaults. They start
/// at their defaults with every host (the game's statics are shared by the process), so the game sets its
/// own when it builds its first scene.
/// </summary>
public static class PhysicsSettings
{
    public static readonly Vector3 defaultGravity = new(0f, -9.81f, 0f);

    static Vector3 gravityValue = defaultGravity;

    // Bit b of row a says layers a and b pass through each other. Kept symmetric, so either row answers.
    static readonly uint[] ignored = new uint[32];

    /// <summary>The acceleration of every body that uses gravity, in units/s².</summary>
    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (!PhysicsWarnings.IsFinite(value))
            {
                PhysicsWarnings.Warn($"refused gravity {value}: it must be finite; it stays {gravityValue}.");
                return;
            }
            gravityValue = value;
            PhysicsSystem.current?.OnGravityChanged(value);
        }
    }

    /// <summary>Whether queries see trigger volumes when they are not told otherwise.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Lets the solver use worker threads inside a step. Off by default: a single thread gives the same
    /// result every run, which the scripted runs and the tests rely on.
    /// </summary>
    public static bool multiThreaded { get; set; }

    /// <summary>
    /// With <see cref="multiThreaded"/> on, worker threads are used only in a world of at least this many
    /// bodies: below it, waking and joining the workers costs more than the solver gains, and the stall
    /// shows in the worst frames. The figure comes from the physics benchmark's body counts: one thread
    /// wins up to about 200 bodies, the two are even around 400, and the workers win clearly from 800.
    /// </summary>
    public static int workerThreadMinBodies { get; set; } = defaultWorkerThreadMinBodies;

    public const int defaultWorkerThreadMinBodies = 800;

    /// <summary>
    /// A kinematic body that would need more than this speed (units/s) to follow its transform in one step
    /// is moved there at once instead, so a respawn or a warp does not fling what stands in the way.
    /// </summary>
    public static float kinematicTeleportSpeed { get; set; } = 100f;

    /// <summary>
    /// Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other
    /// (or collide again). Triggers between the two layers stop reporting as well.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            PhysicsWarnings.Warn($"IgnoreLayerCollision({a}, {b}) refused: layers are 0-31.");
            return;
        }
        if (ignore)
        {
            ignored[a] |= 1u << b;
            ignored[b] |= 1u << a;
        }
        else
        {
            ignored[a] &= ~(1u << b);
            ignored[b] &= ~(1u << a);
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (ignored[a] & (1u << b)) != 0;

    /// <summary>True when the two layers collide and report triggers. Read from solver threads too: plain loads only.</summary>
    internal static bool LayersInteract(int a, int b) => (ignored[a & 31] & (1u << (b & 31))) == 0;

    internal static void Reset()
    {
        gravityValue = defaultGravity;
        Array.Clear(ignored);
        queriesHitTriggers = true;
        multiThreaded = false;
        workerThreadMinBodies = defaultWorkerThreadMinBodies;
        kinematicTeleportSpeed = 100f;
    }
}
