namespace Kesma.Content.Audio;

/// <summary>
/// The calm island tune: four bars of soft plucked notes on the major pentatonic scale over a slow pad and a
/// quiet bass. Every note that rings past the loop's end is folded back onto its start, so the loop joins
/// without a seam however often it repeats.
/// </summary>
public static class MusicLoop
{
    public const float beatsPerMinute = 76f;
    public const int bars = 4;
    public const int beatsPerBar = 4;

    public static float secondsPerBeat => 60f / beatsPerMinute;

    /// <summary>The loop's length in samples: a whole number of beats, so it keeps time when it repeats.</summary>
    public static int length => (int)MathF.Round(bars * beatsPerBar * secondsPerBeat * Synthesizer.sampleRate);

    // MIDI notes. C major pentatonic (C D E G A) keeps every pair of notes consonant.
    static readonly int[][] chords =
    [
        [48, 55, 64], // C: C3 G3 E4
        [45, 52, 60], // A minor: A2 E3 C4
        [50, 57, 62], // D sus: D3 A3 D4, no third, so it never clashes with the tune
        [43, 50, 59], // G: G2 D3 B3
    ];

    // (beat, note) over the sixteen beats: a slow rise and fall that comes home to G, which leads back to C.
    static readonly (float beat, int note)[] melody =
    [
        (0f, 72), (1f, 76), (2f, 79), (3.5f, 76),
        (4f, 81), (5f, 79), (6f, 76), (7f, 74),
        (8f, 74), (9f, 76), (10f, 79), (11.5f, 81),
        (12f, 79), (13f, 76), (14f, 74), (15f, 67),
    ];

    public static float[] Render()
    {
        var loop = new float[length];
        var beat = secondsPerBeat;
        for (int bar = 0; bar < bars; bar++)
        {
            var start = SampleOf(bar * beatsPerBar * beat);
            foreach (var note in chords[bar])
            {
                // The pad swells in and rings over into the next chord: long, overlapping, never a hard edge.
                Synthesizer.RenderInto(new SoundPatch
                {
                    wave = Waveform.Triangle, frequency = Synthesizer.MidiToHertz(note),
                    vibratoDepth = 0.003f, vibratoRate = 4.5f,
                    attack = 0.9f, sustain = beatsPerBar * beat - 1.2f, decay = 1.6f,
                    lowPass = 900f, volume = 0.16f,
                }, loop, start, wrap: true);
            }
            foreach (var half in new[] { 0, 2 })
            {
                Synthesizer.RenderInto(new SoundPatch
                {
                    wave = Waveform.Sine, frequency = Synthesizer.MidiToHertz(chords[bar][0] - 12),
                    attack = 0.02f, decay = 1.4f, volume = 0.28f,
                }, loop, SampleOf((bar * beatsPerBar + half) * beat), wrap: true);
            }
        }
        foreach (var (at, note) in melody)
        {
            // A soft pluck: sine with a little triangle for a toy-piano edge, its top rounded off.
            var f = Synthesizer.MidiToHertz(note);
            var start = SampleOf(at * beat);
            Synthesizer.RenderInto(new SoundPatch { wave = Waveform.Sine, frequency = f, attack = 0.008f, decay = 1.3f, volume = 0.3f }, loop, start, wrap: true);
            Synthesizer.RenderInto(new SoundPatch { wave = Waveform.Triangle, frequency = f, attack = 0.008f, decay = 0.5f, lowPass = 2400f, volume = 0.1f }, loop, start, wrap: true);
        }
        Synthesizer.Normalise(loop, 0.8f);
        return loop;
    }

    static int SampleOf(float seconds) => (int)MathF.Round(seconds * Synthesizer.sampleRate);
}
