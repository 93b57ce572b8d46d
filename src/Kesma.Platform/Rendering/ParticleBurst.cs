namespace Kesma.Platform.Rendering;

/// <summary>One burst of a particle effect: how many, how long they live, how fast and big, their colours.</summary>
public sealed class ParticleBurst
{
    public int count = 12;

    /// <summary>Seconds after the effect starts playing.</summary>
    public float delay;
    public float lifeMin = 0.5f, lifeMax = 1f;
    public float speedMin = 2f, speedMax = 4f;
    public float sizeStart = 0.25f, sizeEnd;

    /// <summary>Colour over life (linear), from birth to death; alpha fades with it.</summary>
    public Color colorStart = Color.white, colorEnd = Color.white.WithAlpha(0f);

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity = 9.81f;

    /// <summary>Half-angle of the cone around the effect's up axis the particles leave in; 180 is every way.</summary>
    public float spreadDegrees = 60f;

    /// <summary>Fraction of the speed lost per second to drag.</summary>
    public float drag = 0.5f;

    /// <summary>
    /// A round disc lying level that drifts only level, for foam and ripples on the water; otherwise a small
    /// cube that flies (a chip, a spark, a crumb). The cone is flattened onto the level, and gravity is left out.
    /// </summary>
    public bool flat;
}
