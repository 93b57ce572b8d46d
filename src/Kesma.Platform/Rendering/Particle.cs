using System.Numerics;

namespace Kesma.Platform.Rendering;

/// <summary>One live particle of an effect, simulated on the CPU.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float life;
    public int burst;

    public readonly float lifeFraction => life > 0 ? Math.Clamp(age / life, 0f, 1f) : 1f;
}
