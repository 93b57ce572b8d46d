/*
 * Converts float samples to 16-bit integers by clamping, scaling by 32767 and rounding, either
 * into a fresh array or behind a 44-byte WAV header in memory the caller supplies. Call WavSize
 * first to size the buffer for WriteWav, which throws before writing anything if the span is
 * shorter.
 */
using System.Buffers.Binary;

namespace Kesma.Desktop.Audio;

/// <summary>Samples in −1…1 as the 16-bit integers a sound device takes, bare or as a WAV file in memory.</summary>
public static class PcmConversion
{
    const int headerBytes = 44;

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        // Clamping before the cast keeps loud samples from overflowing: 1.5 gives 32767 and −1
        // gives −32767. A half rounds to the even neighbour, so 0.5 (16383.5) becomes 16384.
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>The bytes of a mono 16-bit WAV file of <paramref name="samples"/>, written into <paramref name="into"/>.</summary>
    public static void WriteWav(ReadOnlySpan<float> samples, int sampleRate, Span<byte> into)
    {
        int dataBytes = samples.Length * 2;
        if (into.Length < WavSize(samples.Length)) throw new ArgumentException("The buffer is too small for the file.", nameof(into));
        "RIFF"u8.CopyTo(into);
        // RIFF counts the bytes after this field: 36 more of header plus the data, so 100 samples
        // give 236.
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // integer samples
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataBytes);
        var body = into[headerBytes..];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
    }

    public static int WavSize(int sampleCount) => headerBytes + sampleCount * 2;
}
