using System.Numerics;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// Leaves foam behind a moving ship: a puff from the stern for every stretch of water it crosses, so a fast
/// ship trails a long wake and a drifting one a few fading puffs. The puffs live in the world, not on the ship.
/// </summary>
public sealed class ShipWake : Behaviour
{
    /// <summary>The stern's foam; each play adds one puff to those still fading.</summary>
    [Designer] public ParticleEffect foam = null!;

    /// <summary>Units of water between two puffs.</summary>
    [Designer] public float spacing = 0.7f;

    /// <summary>Slower than this (units/s) the ship leaves no wake.</summary>
    [Designer] public float minSpeed = 0.6f;

    /// <summary>When set, the foam leaves from the stern of whichever hull is out.</summary>
    [Designer] public ShipLevelController? levels;

    Vector3 last;
    float travelled;

    protected override void OnFirstFrame() => last = transform.position;

    protected override void OnUpdate()
    {
        var now = transform.position;
        var step = new Vector2(now.X - last.X, now.Z - last.Z).Length();
        last = now;
        var dt = Time.frameTime;
        if (dt <= 0f || step / dt < minSpeed || step > 10f)
        {
            // A stop, a pause or a jump (a respawn) starts a fresh stretch.
            travelled = 0f;
            return;
        }
        travelled += step;
        if (travelled < spacing) return;
        travelled -= spacing * MathF.Floor(travelled / spacing);
        if (levels?.activeCollider is { } hull)
        {
            var local = foam.transform.localPosition;
            foam.transform.localPosition = local with { Z = -hull.height / 2f };
        }
        foam.Play();
    }
}
