using Kesma.Platform.Audio;

namespace Kesma.Content.Audio;

/// <summary>
/// The game's sounds by name: short, soft, toy-like effects and the calm music loop, all synthesized here.
/// Each row is a name, the clip's own level, how much its pitch may vary per play, and its voices.
/// </summary>
public static class GameSounds
{
    public const string chop = "chop";
    public const string clink = "clink";
    public const string pop = "pop";
    public const string coin = "coin";
    public const string tick = "tick";
    public const string whoosh = "whoosh";
    public const string splash = "splash";
    public const string cannon = "cannon";
    public const string levelUp = "level-up";
    public const string hit = "hit";
    public const string footstep = "footstep";
    public const string music = "island-calm";

    static readonly object gate = new();
    static bool registered;

    public static IReadOnlyList<(string name, float volume, float pitchVariance, SoundPatch[] voices)> effects { get; } =
    [
        (chop, 0.55f, 0.07f,
        [
            // A hollow knock: a short falling tone for the wood, a puff of filtered noise for the bite.
            new() { wave = Waveform.Sine, frequency = 380f, slide = -2.5f, attack = 0.002f, decay = 0.09f },
            new() { wave = Waveform.Triangle, frequency = 190f, slide = -1.5f, attack = 0.002f, decay = 0.07f, volume = 0.6f },
            new() { wave = Waveform.Noise, attack = 0.002f, decay = 0.04f, lowPass = 2200f, highPass = 300f, volume = 0.5f },
        ]),
        (clink, 0.42f, 0.06f,
        [
            // Two high partials that are not quite harmonic: stone, not a bell.
            new() { wave = Waveform.Sine, frequency = 1480f, attack = 0.002f, decay = 0.11f },
            new() { wave = Waveform.Sine, frequency = 2330f, attack = 0.002f, decay = 0.06f, volume = 0.45f },
            new() { wave = Waveform.Noise, attack = 0.001f, decay = 0.015f, lowPass = 3500f, highPass = 800f, volume = 0.3f },
        ]),
        (pop, 0.5f, 0.08f,
        [
            // A quick upward bloop, like a cork.
            new() { wave = Waveform.Sine, frequency = 480f, slide = 6f, attack = 0.003f, decay = 0.07f },
            new() { wave = Waveform.Triangle, frequency = 960f, slide = 5f, attack = 0.003f, decay = 0.04f, lowPass = 3000f, volume = 0.3f },
        ]),
        (coin, 0.32f, 0.03f,
        [
            // The two rising notes every player knows from a coin, in a soft square.
            new() { wave = Waveform.Square, frequency = 988f, attack = 0.002f, sustain = 0.04f, decay = 0.03f, lowPass = 2600f, volume = 0.7f },
            new() { wave = Waveform.Square, frequency = 1319f, attack = 0.002f, sustain = 0.05f, decay = 0.2f, lowPass = 2600f, delay = 0.07f, volume = 0.7f },
        ]),
        (tick, 0.32f, 0.05f,
        [
            new() { wave = Waveform.Sine, frequency = 1650f, attack = 0.001f, decay = 0.025f },
            new() { wave = Waveform.Triangle, frequency = 825f, attack = 0.001f, decay = 0.02f, lowPass = 3000f, volume = 0.4f },
        ]),
        (whoosh, 0.3f, 0.1f,
        [
            // Air rushing past: noise whose band sweeps up then fades.
            new() { wave = Waveform.Noise, attack = 0.09f, sustain = 0.03f, decay = 0.16f, lowPass = 500f, lowPassSlide = 5f, highPass = 250f },
        ]),
        (splash, 0.42f, 0.08f,
        [
            new() { wave = Waveform.Noise, attack = 0.01f, sustain = 0.04f, decay = 0.38f, lowPass = 2800f, lowPassSlide = -2.5f, highPass = 150f },
            new() { wave = Waveform.Sine, frequency = 520f, slide = -2f, attack = 0.004f, decay = 0.09f, volume = 0.35f },
        ]),
        (cannon, 0.6f, 0.05f,
        [
            // Muffled: a deep falling thump and a low rumble, nothing sharp on top.
            new() { wave = Waveform.Sine, frequency = 105f, slide = -1.6f, attack = 0.004f, decay = 0.35f },
            new() { wave = Waveform.Noise, attack = 0.003f, sustain = 0.02f, decay = 0.3f, lowPass = 420f, lowPassSlide = -1f, volume = 0.8f },
        ]),
        (levelUp, 0.48f, 0f,
        [
            // A rising major arpeggio that rings out.
            new() { wave = Waveform.Sine, frequency = 1047f, attack = 0.004f, decay = 0.45f, vibratoDepth = 0.004f },
            new() { wave = Waveform.Sine, frequency = 1319f, attack = 0.004f, decay = 0.45f, vibratoDepth = 0.004f, delay = 0.08f },
            new() { wave = Waveform.Sine, frequency = 1568f, attack = 0.004f, decay = 0.5f, vibratoDepth = 0.004f, delay = 0.16f },
            new() { wave = Waveform.Sine, frequency = 2093f, attack = 0.004f, decay = 0.6f, vibratoDepth = 0.005f, delay = 0.24f, volume = 0.8f },
            new() { wave = Waveform.Triangle, frequency = 523f, attack = 0.01f, decay = 0.7f, lowPass = 1500f, delay = 0.24f, volume = 0.4f },
        ]),
        (hit, 0.4f, 0.08f,
        [
            new() { wave = Waveform.Square, frequency = 210f, slide = -2.5f, attack = 0.002f, decay = 0.09f, lowPass = 1300f },
            new() { wave = Waveform.Noise, attack = 0.002f, decay = 0.05f, lowPass = 1800f, volume = 0.6f },
        ]),
        (footstep, 0.22f, 0.12f,
        [
            // Barely there: a soft pat of low noise with a little body under it.
            new() { wave = Waveform.Noise, attack = 0.002f, decay = 0.04f, lowPass = 900f, highPass = 120f },
            new() { wave = Waveform.Sine, frequency = 150f, slide = -1f, attack = 0.002f, decay = 0.035f, volume = 0.5f },
        ]),
    ];

    /// <summary>Puts every sound in the bank (once; later calls do nothing). The samples are made when first needed.</summary>
    public static void Register()
    {
        // Test classes build scene registries side by side; the bank is filled once for all of them.
        lock (gate)
        {
            if (registered) return;
            registered = true;
            foreach (var (name, volume, variance, voices) in effects)
                SoundBank.Register(new SoundClip(name, Synthesizer.sampleRate, () => Synthesizer.RenderEffect(voices), volume, variance));
            SoundBank.Register(new SoundClip(music, Synthesizer.sampleRate, MusicLoop.Render, volume: 0.45f, isMusic: true));
            SoundBank.buttonPress = tick;
        }
    }
}
