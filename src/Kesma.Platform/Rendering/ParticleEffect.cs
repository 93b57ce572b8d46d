using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Bursts of small particles thrown out from the object: a hit, a pop, a finished building. Simulated here
/// each frame into a fixed pool (nothing is allocated while playing); the backend draws the live ones.
/// Child effects start when this one does.
/// </summary>
public sealed class ParticleEffect : Component
{
    public const int maxParticles = 512;

    [Designer] public List<ParticleBurst> bursts = new();
    [Designer] public List<ParticleEffect> children = new();
    [Designer] public bool playOnEnable = true;

    /// <summary>Starts again when the last particle dies.</summary>
    [Designer] public bool loop;

    readonly Particle[] pool = new Particle[maxParticles];
    int liveCount;
    float playTime = -1f;
    int nextBurst;
    uint random = 0x9E3779B9u;

    public int particleCount => liveCount;
    public bool isPlaying => playTime >= 0f;
    public ReadOnlySpan<Particle> particles => pool.AsSpan(0, liveCount);

    protected override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    public void Play()
    {
        playTime = 0f;
        nextBurst = 0;
        foreach (var c in children)
            if (c != null && !ReferenceEquals(c, this)) c.Play();
        EmitDue();
    }

    public void Stop()
    {
        playTime = -1f;
        liveCount = 0;
    }

    protected override void OnUpdate() => Simulate(Time.frameTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and fires bursts that are due.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Simulate(float dt)
    {
        if (playTime < 0f) return;
        playTime += dt;
        EmitDue();
        for (int i = 0; i < liveCount; i++)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                pool[i] = pool[--liveCount];
                i--;
                continue;
            }
            var b = bursts[p.burst];
            if (!b.flat) p.velocity.Y -= b.gravity * dt;
            p.velocity *= MathF.Max(0f, 1f - b.drag * dt);
            p.position += p.velocity * dt;
        }
        if (liveCount == 0 && nextBurst >= bursts.Count)
        {
            if (loop) Play();
            else playTime = -1f;
        }
    }

    /// <summary>Size and colour of a particle at its age.</summary>
    public void Look(in Particle p, out float size, out Color color)
    {
        var b = bursts[p.burst];
        var t = p.lifeFraction;
        size = b.sizeStart + (b.sizeEnd - b.sizeStart) * t;
        color = Color.LerpUnclamped(b.colorStart, b.colorEnd, t);
    }

    void EmitDue()
    {
        while (nextBurst < bursts.Count && bursts[nextBurst].delay <= playTime)
        {
            Emit(nextBurst);
            nextBurst++;
        }
    }

    void Emit(int index)
    {
        var b = bursts[index];
        var origin = transform.position;
        var rot = transform.rotation;
        var cosSpread = MathF.Cos(Math.Clamp(b.spreadDegrees, 0f, 180f) * MathF.PI / 180f);
        for (int n = 0; n < b.count && liveCount < maxParticles; n++)
        {
            // A direction in the cone: uniform height on the sphere cap, uniform angle around it.
            var y = cosSpread + (1f - cosSpread) * Next();
            var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var a = Next() * MathF.Tau;
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), rot);
            if (b.flat) dir.Y = 0f;
            ref var p = ref pool[liveCount++];
            p.position = origin;
            p.velocity = dir * (b.speedMin + (b.speedMax - b.speedMin) * Next());
            p.age = 0f;
            p.life = b.lifeMin + (b.lifeMax - b.lifeMin) * Next();
            p.burst = index;
        }
    }

    float Next()
    {
        random ^= random << 13; random ^= random >> 17; random ^= random << 5;
        return (random & 0xFFFFFF) / (float)0x1000000;
    }
}
