using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// The look of foam on the water, one for every ship and splash at sea: soft discs lying on the surface that
/// spread and fade, never cubes flying off it. Wakes, the splash of a ball coming down and the foam of a
/// sinking wreck all draw from here, so they read as the same water.
/// </summary>
public static class SeaFoam
{
    /// <summary>Foam lies this far above the sea's surface, so it never flickers into it.</summary>
    public const float lift = 0.06f;

    static readonly Color foam = Palette.foam.linear;
    static readonly Color shallow = Palette.shallowSea.linear;

    /// <summary>A disc that stays in the ship's track, and two that drift out to its sides.</summary>
    public static readonly ParticleBurst[] wake =
    [
        new ParticleBurst
        {
            flat = true, count = 1, speedMin = 0.1f, speedMax = 0.3f, lifeMin = 1.6f, lifeMax = 2.1f, sizeStart = 0.6f, sizeEnd = 1.7f,
            colorStart = foam.WithAlpha(0.55f), colorEnd = foam.WithAlpha(0f), gravity = 0f, spreadDegrees = 10f, drag = 1.5f,
        },
        new ParticleBurst
        {
            flat = true, count = 2, speedMin = 0.8f, speedMax = 1.5f, lifeMin = 1.1f, lifeMax = 1.7f, sizeStart = 0.3f, sizeEnd = 1.2f,
            colorStart = foam.WithAlpha(0.7f), colorEnd = foam.WithAlpha(0f), gravity = 0f, spreadDegrees = 60f, drag = 1.5f,
        },
    ];

    /// <summary>
    /// Where a ball comes down: a white heart that opens wide, a ring of foam thrown out fast and stopped by
    /// the water, and a paler ring of stirred shallow-coloured water under it.
    /// </summary>
    public static readonly ParticleBurst[] splash =
    [
        new ParticleBurst
        {
            flat = true, count = 1, speedMin = 0f, speedMax = 0f, lifeMin = 0.7f, lifeMax = 0.9f, sizeStart = 0.9f, sizeEnd = 2.8f,
            colorStart = foam.WithAlpha(0.9f), colorEnd = foam.WithAlpha(0f), gravity = 0f, spreadDegrees = 0f, drag = 0f,
        },
        new ParticleBurst
        {
            flat = true, count = 12, speedMin = 3f, speedMax = 4.5f, lifeMin = 0.5f, lifeMax = 0.8f, sizeStart = 0.5f, sizeEnd = 0.9f,
            colorStart = foam.WithAlpha(0.85f), colorEnd = foam.WithAlpha(0f), gravity = 0f, spreadDegrees = 90f, drag = 2.5f,
        },
        new ParticleBurst
        {
            flat = true, count = 9, speedMin = 1.4f, speedMax = 2.4f, lifeMin = 0.6f, lifeMax = 0.9f, sizeStart = 0.6f, sizeEnd = 1.4f,
            colorStart = shallow.WithAlpha(0.6f), colorEnd = shallow.WithAlpha(0f), gravity = 0f, spreadDegrees = 90f, drag = 2f,
        },
    ];

    /// <summary>
    /// A wreck going under: foam spreading from its hull at once, a wide pale patch where it slips below,
    /// and the last bubbles breaking on the surface after it.
    /// </summary>
    public static readonly ParticleBurst[] wreck =
    [
        new ParticleBurst
        {
            flat = true, count = 16, speedMin = 1f, speedMax = 2.6f, lifeMin = 1f, lifeMax = 1.6f, sizeStart = 0.6f, sizeEnd = 1.6f,
            colorStart = foam.WithAlpha(0.75f), colorEnd = foam.WithAlpha(0f), gravity = 0f, spreadDegrees = 90f, drag = 1.2f,
        },
        new ParticleBurst
        {
            delay = 0.6f, flat = true, count = 1, speedMin = 0f, speedMax = 0f, lifeMin = 2f, lifeMax = 2.3f, sizeStart = 2.4f, sizeEnd = 5.5f,
            colorStart = foam.WithAlpha(0.6f), colorEnd = foam.WithAlpha(0f), gravity = 0f, spreadDegrees = 0f, drag = 0f,
        },
        new ParticleBurst
        {
            delay = 1.2f, flat = true, count = 12, speedMin = 0.3f, speedMax = 1.4f, lifeMin = 0.5f, lifeMax = 1f, sizeStart = 0.2f, sizeEnd = 0.55f,
            colorStart = foam.WithAlpha(0.9f), colorEnd = foam.WithAlpha(0f), gravity = 0f, spreadDegrees = 90f, drag = 1f,
        },
    ];

    /// <summary>
    /// Gives a ship its wake: foam from a point <paramref name="sternZ"/> along its own forward axis, aimed back
    /// and out along the water (the bursts' cone opens about the emitter's up, laid flat astern).
    /// </summary>
    public static ShipWake Wake(SceneBuilder scene, SceneObject ship, float sternZ)
    {
        var stern = scene.Object("wake", new Vector3(0f, lift, sternZ), ship);
        var effect = stern.AddComponent<ParticleEffect>();
        effect.playOnEnable = false;
        effect.bursts.AddRange(wake);
        stern.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        var trail = ship.AddComponent<ShipWake>();
        trail.foam = effect;
        return trail;
    }

    /// <summary>
    /// One effect in the world for every splash of a scene: each is played where a ball came down and adds
    /// its foam to what is still fading, so a splash outlives the ball that made it.
    /// </summary>
    public static ParticleEffect Splashes(SceneBuilder scene)
    {
        var effect = scene.Object("sea splashes").AddComponent<ParticleEffect>();
        effect.playOnEnable = false;
        effect.bursts.AddRange(splash);
        return effect;
    }
}
