namespace Kesma.Platform.Audio;

/// <summary>
/// A sound the game can ask for by name: a short effect or a music loop, as mono samples in −1…1. The
/// samples are made on first request, so a run that never reaches a speaker (headless, no device) never
/// pays for them.
/// </summary>
public sealed class SoundClip
{
    readonly Func<float[]> render;
    float[]? samples;

    /// <param name="name">What game code asks for.</param>
    /// <param name="sampleRate">Samples per second of what <paramref name="render"/> returns.</param>
    /// <param name="render">Makes the samples, once.</param>
    /// <param name="volume">The clip's own level (0–1), before the player's volumes.</param>
    /// <param name="pitchVariance">How far each play may stray from the clip's pitch, as a fraction (0.05 = ±5 %).</param>
    /// <param name="isMusic">Music plays as the one looping track, effects play once.</param>
    public SoundClip(string name, int sampleRate, Func<float[]> render, float volume = 1f, float pitchVariance = 0f, bool isMusic = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        this.name = name;
        this.sampleRate = sampleRate;
        this.render = render;
        this.volume = Math.Clamp(volume, 0f, 1f);
        this.pitchVariance = Math.Clamp(pitchVariance, 0f, 0.5f);
        this.isMusic = isMusic;
    }

    public string name { get; }
    public int sampleRate { get; }
    public float volume { get; }
    public float pitchVariance { get; }
    public bool isMusic { get; }

    /// <summary>Where the clip sits in the bank; backends index their loaded sounds by it.</summary>
    public int index { get; internal set; } = -1;

    public float[] Samples() => samples ??= render();

    public double durationSeconds => Samples().Length / (double)sampleRate;

    public override string ToString() => name;
}
