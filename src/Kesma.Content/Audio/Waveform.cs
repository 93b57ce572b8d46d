namespace Kesma.Content.Audio;

/// <summary>The oscillator a sound patch starts from; its filters and envelope make it soft.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
