namespace Kesma.Content.Audio;

/// <summary>
/// One voice of a synthesized sound, in the manner of the classic little effect generators: an oscillator,
/// an attack–sustain–decay envelope, a pitch slide, vibrato and a low- and high-pass filter. Times are in
/// seconds, frequencies in hertz, slides in octaves per second.
/// </summary>
public sealed class SoundPatch
{
    public Waveform wave { get; init; } = Waveform.Sine;
    public float frequency { get; init; } = 440f;

    /// <summary>Octaves per second the pitch moves: negative falls, positive rises.</summary>
    public float slide { get; init; }

    /// <summary>Vibrato depth as a fraction of the pitch, and its rate in hertz.</summary>
    public float vibratoDepth { get; init; }
    public float vibratoRate { get; init; } = 5f;

    /// <summary>The share of a square wave's period spent high.</summary>
    public float duty { get; init; } = 0.5f;

    public float attack { get; init; } = 0.005f;
    public float sustain { get; init; }
    public float decay { get; init; } = 0.1f;

    /// <summary>Low-pass cutoff (0 leaves it open) and how it moves, in octaves per second.</summary>
    public float lowPass { get; init; }
    public float lowPassSlide { get; init; }

    /// <summary>High-pass cutoff; 0 lets the lows through.</summary>
    public float highPass { get; init; }

    public float volume { get; init; } = 1f;

    /// <summary>When the voice starts within its sound.</summary>
    public float delay { get; init; }

    /// <summary>Seeds the noise, so a noise voice renders the same every time.</summary>
    public uint seed { get; init; } = 0x9E3779B9u;

    /// <summary>Delay plus envelope: where the voice falls silent.</summary>
    public float end => delay + attack + sustain + decay;
}
