namespace Kesma.Content.Audio;

/// <summary>
/// Renders sound patches into mono samples, once, at start. Everything is deterministic: the same patches
/// give the same samples on every run and machine.
/// </summary>
public static class Synthesizer
{
    public const int sampleRate = 44_100;

    // The shortest attack that does not click.
    const float minAttack = 0.002f;

    /// <summary>
    /// An effect of several voices, scaled so its loudest sample is <paramref name="peak"/> and ending on
    /// silence.
    /// </summary>
    public static float[] RenderEffect(IReadOnlyList<SoundPatch> voices, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(voices);
        float end = 0f;
        foreach (var v in voices) end = MathF.Max(end, v.end);
        var samples = new float[Math.Max(1, (int)MathF.Ceiling(end * sampleRate))];
        foreach (var v in voices) RenderInto(v, samples, startSample: (int)MathF.Round(v.delay * sampleRate), wrap: false);
        Normalise(samples, peak);
        return samples;
    }

    /// <summary>
    /// Adds one voice to <paramref name="buffer"/> from <paramref name="startSample"/> on (its own delay is the
    /// caller's to place). With <paramref name="wrap"/>, what runs past the end comes round to the start, as a
    /// note held over a loop's end sounds on at its beginning.
    /// </summary>
    public static void RenderInto(SoundPatch patch, float[] buffer, int startSample, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentNullException.ThrowIfNull(buffer);
        var attack = MathF.Max(minAttack, patch.attack);
        var sustain = MathF.Max(0f, patch.sustain);
        var decay = MathF.Max(minAttack, patch.decay);
        int count = (int)MathF.Ceiling((attack + sustain + decay) * sampleRate);
        double phase = 0;
        float low1 = 0, low2 = 0, highState = 0;
        uint noise = patch.seed == 0 ? 1u : patch.seed;
        float highAlpha = patch.highPass > 0 ? OnePole(patch.highPass) : 0f;
        // Slides are steady ratios per sample: multiplying keeps the loop free of a power per sample.
        double pitch = patch.frequency;
        double pitchStep = Math.Pow(2, patch.slide / (double)sampleRate);
        float cutoff = patch.lowPass;
        float cutoffStep = MathF.Pow(2, patch.lowPassSlide / sampleRate);
        float lowAlpha = cutoff > 0 ? OnePole(cutoff) : 0f;

        for (int i = 0; i < count; i++)
        {
            int at = startSample + i;
            if (wrap) at %= buffer.Length;
            else if (at >= buffer.Length) break;
            if (at < 0) continue;

            float t = i / (float)sampleRate;
            double f = pitch;
            pitch *= pitchStep;
            if (patch.vibratoDepth != 0) f *= 1 + patch.vibratoDepth * Math.Sin(2 * Math.PI * patch.vibratoRate * t);
            phase += Math.Max(0, f) / sampleRate;
            phase -= Math.Floor(phase);

            float x = patch.wave switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
                Waveform.Triangle => 1f - 4f * MathF.Abs((float)phase - 0.5f),
                Waveform.Square => phase < patch.duty ? 1f : -1f,
                Waveform.Saw => 2f * (float)phase - 1f,
                _ => NextNoise(ref noise),
            };

            if (lowAlpha > 0)
            {
                // Two poles in a row: a gentler, rounder top than one, still cheap.
                low1 += lowAlpha * (x - low1);
                low2 += lowAlpha * (low1 - low2);
                x = low2;
                if (patch.lowPassSlide != 0)
                {
                    cutoff *= cutoffStep;
                    lowAlpha = OnePole(cutoff);
                }
            }
            if (highAlpha > 0)
            {
                highState += highAlpha * (x - highState);
                x -= highState;
            }

            buffer[at] += x * Envelope(t, attack, sustain, decay) * patch.volume;
        }
    }

    /// <summary>Scales the samples so the loudest is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        float loudest = 0f;
        foreach (var s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        if (loudest <= 0f) return;
        var scale = Math.Clamp(peak, 0f, 1f) / loudest;
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * scale, -1f, 1f);
    }

    public static float MidiToHertz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    static float Envelope(float t, float attack, float sustain, float decay)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (t < sustain) return 1f;
        t -= sustain;
        // Squared: most of the fall comes early, like a plucked or struck thing, and it lands on zero.
        var left = MathF.Max(0f, 1f - t / decay);
        return left * left;
    }

    static float OnePole(float cutoff)
    {
        var c = Math.Clamp(cutoff, 1f, sampleRate * 0.45f);
        return 1f - MathF.Exp(-2f * MathF.PI * c / sampleRate);
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
