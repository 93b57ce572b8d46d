/*
 * Checks the sound code by rendering it to sample arrays and measuring them, so no audio device is
 * involved. Effects are looked up by name in the game's own list and tested one by one, while
 * hand-made patches pin down timing, pitch slide and filtering where the expected numbers can be
 * worked out. The music loop, notes that wrap round a buffer and the conversion to a WAV file are
 * tested on the same kind of float samples.
 */
using Kesma.Content.Audio;
using Kesma.Desktop.Audio;

namespace Kesma.Content.Tests.Audio;

public sealed class SynthesizerTests
{
    const int rate = Synthesizer.sampleRate;

    public static TheoryData<string> Effects => new(GameSounds.effects.Select(e => e.name));

    /// <summary>
    /// Single throws when two effects share a name, so a duplicate fails here instead of one hiding
    /// the other.
    /// </summary>
    static float[] Render(string name) => Synthesizer.RenderEffect(GameSounds.effects.Single(e => e.name == name).voices);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_soft_edged_and_never_clips(string name)
    {
        var samples = Render(name);
        var seconds = samples.Length / (double)rate;
        Assert.InRange(seconds, 0.015, 1.0);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // The loudest sample must sit at 0.9 to three decimals, so each effect has the same peak
        // however many voices it mixes.
        Assert.Equal(0.9f, samples.Max(MathF.Abs), 3);
        // Starting and ending at rest: a jump from or to silence is a click.
        Assert.True(MathF.Abs(samples[0]) < 0.05f, $"starts at {samples[0]}");
        Assert.True(samples[^64..].All(s => MathF.Abs(s) < 0.02f), $"ends at {samples[^1]}");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_renders_the_same_samples_every_time(string name) => Assert.Equal(Render(name), Render(name));

    [Fact]
    public void A_voice_lasts_its_delay_and_envelope_and_slides_its_pitch_the_way_it_is_told()
    {
        var rising = new SoundPatch { frequency = 400f, slide = 2f, attack = 0.01f, sustain = 0.2f, decay = 0.01f };
        var late = new SoundPatch { frequency = 400f, attack = 0.01f, decay = 0.05f, delay = 0.25f };
        var samples = Synthesizer.RenderEffect([rising, late]);
        // The later voice decides the length: 0.25 s delay + 0.01 s attack + 0.05 s decay = 0.31
        // s, rounded up to a whole sample. The first voice is over at 0.22 s.
        Assert.Equal((int)MathF.Ceiling(0.31f * rate), samples.Length);

        int Crossings(int from, int to)
        {
            int n = 0;
            // Only upward crossings count, which gives one per cycle.
            for (int i = from + 1; i < to; i++) if (samples[i - 1] < 0 && samples[i] >= 0) n++;
            return n;
        }
        // Two octaves a second: 400 Hz × 2^(2t), so about 21 cycles in 50 ms around 35 ms, about 26 around 185 ms.
        Assert.InRange(Crossings((int)(0.01 * rate), (int)(0.06 * rate)), 20, 22);
        // The window closes at 0.21 s, just as attack and sustain end, so the decay plays no part
        // in the count.
        Assert.InRange(Crossings((int)(0.16 * rate), (int)(0.21 * rate)), 25, 27);
        // Nothing sounds between the first voice's end and the second's delay.
        Assert.All(samples[(int)(0.225 * rate)..(int)(0.25 * rate)], s => Assert.True(MathF.Abs(s) < 0.01f));
    }

    [Fact]
    public void A_low_pass_takes_the_edge_off_a_square()
    {
        // The largest step between neighbouring samples: a raw square jumps almost its full height
        // at once, a filtered one spreads the jump over several samples.
        static float Steepest(float[] s) => s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        var raw = Synthesizer.RenderEffect([new SoundPatch { wave = Waveform.Square, frequency = 300f, sustain = 0.1f }]);
        var soft = Synthesizer.RenderEffect([new SoundPatch { wave = Waveform.Square, frequency = 300f, sustain = 0.1f, lowPass = 1500f }]);
        Assert.True(Steepest(soft) < Steepest(raw) * 0.5f, $"{Steepest(soft)} against {Steepest(raw)}");
    }

    [Fact]
    public void The_music_loops_on_whole_beats_without_a_seam_or_clipping()
    {
        var loop = MusicLoop.Render();
        var beat = MusicLoop.secondsPerBeat * rate;
        Assert.Equal(MusicLoop.length, loop.Length);
        Assert.Equal(MusicLoop.bars * MusicLoop.beatsPerBar, loop.Length / beat, 2);
        Assert.All(loop, s => Assert.InRange(s, -1f, 1f));
        Assert.True(loop.Max(MathF.Abs) > 0.5f);

        // Across the join the wave moves no more than it does anywhere inside the loop.
        float steepest = 0f;
        // Starts at 1, so the join from last sample to first is left out and can be judged against
        // the rest.
        for (int i = 1; i < loop.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(loop[i] - loop[i - 1]));
        var join = MathF.Abs(loop[0] - loop[^1]);
        Assert.True(join <= steepest * 0.5f, $"join {join}, steepest {steepest}");
        Assert.Equal(loop, MusicLoop.Render());
    }

    [Fact]
    public void A_note_held_past_the_loops_end_comes_round_to_its_start()
    {
        var buffer = new float[1000];
        // The note lasts 0.014 s but only 100 samples remain after 900, so the rest must be
        // written from index 0 on.
        Synthesizer.RenderInto(new SoundPatch { frequency = 441f, attack = 0.002f, sustain = 0.01f, decay = 0.002f }, buffer, startSample: 900, wrap: true);
        Assert.Contains(buffer[..400], s => MathF.Abs(s) > 0.5f);
        // Exactly zero, because the wrapped tail ends before 700 and nothing may be written ahead
        // of the start at 900.
        Assert.All(buffer[700..890], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Samples_become_a_wav_file_a_player_can_read()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f];
        var bytes = new byte[PcmConversion.WavSize(samples.Length)];
        PcmConversion.WriteWav(samples, 22050, bytes);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size field leaves out the first 8 bytes, the tag and the field itself.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(bytes, 40));
        var pcm = Enumerable.Range(0, samples.Length).Select(i => BitConverter.ToInt16(bytes, 44 + i * 2)).ToArray();
        Assert.Equal(PcmConversion.ToPcm16(samples), pcm);
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, -1 gives -32767, and
        // the out-of-range 2 is held at 32767 instead of wrapping to a negative value.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767 }, pcm);
    }
}
