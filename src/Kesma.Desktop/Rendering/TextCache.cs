using System.Runtime.InteropServices;
using System.Text;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// A label's text as the native UTF-8 bytes raylib draws from, made again only when the label's text
/// version moves on, so drawing a steady interface converts nothing and a counter that changes every frame
/// re-encodes into the same buffer without a managed allocation.
/// </summary>
sealed unsafe class TextCache : IDisposable
{
    int version = int.MinValue;
    IntPtr buffer;
    int capacity;

    public sbyte* For(ReadOnlySpan<char> text, int textVersion)
    {
        if (textVersion == version && buffer != IntPtr.Zero) return (sbyte*)buffer;
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > capacity)
        {
            if (buffer != IntPtr.Zero) Marshal.FreeHGlobal(buffer);
            capacity = Math.Max(needed, 32);
            buffer = Marshal.AllocHGlobal(capacity);
        }
        var span = new Span<byte>((void*)buffer, capacity);
        var n = Encoding.UTF8.GetBytes(text, span);
        span[n] = 0;
        version = textVersion;
        measuredSize = -1;
        return (sbyte*)buffer;
    }

    /// <summary>The measured width at <see cref="measuredSize"/>, kept with the text.</summary>
    public float measuredWidth;
    public float measuredSize = -1;

    /// <summary>The outlined picture of the text, for labels drawn with an outline; made on first use.</summary>
    public OutlinedTextTexture? outlined;

    /// <summary>Drops the text it knows, keeping its buffers, so it can serve another label.</summary>
    public void Forget()
    {
        version = int.MinValue;
        measuredSize = -1;
        outlined?.Forget();
    }

    public void Dispose()
    {
        outlined?.Dispose();
        outlined = null;
        if (buffer != IntPtr.Zero) Marshal.FreeHGlobal(buffer);
        buffer = IntPtr.Zero;
    }
}
