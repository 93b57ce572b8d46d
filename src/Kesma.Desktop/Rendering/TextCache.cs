using System.Runtime.InteropServices;
using System.Text;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// A label's text as the native UTF-8 bytes raylib draws from, made again only when the text changes, so
/// drawing a steady interface converts no strings.
/// </summary>
sealed unsafe class TextCache : IDisposable
{
    string? text;
    IntPtr buffer;
    int capacity;

    public sbyte* For(string value)
    {
        if (ReferenceEquals(value, text) && buffer != IntPtr.Zero) return (sbyte*)buffer;
        if (value == text && buffer != IntPtr.Zero) { text = value; return (sbyte*)buffer; }
        var needed = Encoding.UTF8.GetMaxByteCount(value.Length) + 1;
        if (needed > capacity)
        {
            if (buffer != IntPtr.Zero) Marshal.FreeHGlobal(buffer);
            capacity = Math.Max(needed, 32);
            buffer = Marshal.AllocHGlobal(capacity);
        }
        var span = new Span<byte>((void*)buffer, capacity);
        var n = Encoding.UTF8.GetBytes(value, span);
        span[n] = 0;
        text = value;
        measuredSize = -1;
        return (sbyte*)buffer;
    }

    /// <summary>The measured width at <see cref="measuredSize"/>, kept with the text.</summary>
    public float measuredWidth;
    public float measuredSize = -1;

    /// <summary>The outlined picture of the text, for labels drawn with an outline; made on first use.</summary>
    public OutlinedTextTexture? outlined;

    public void Dispose()
    {
        outlined?.Dispose();
        outlined = null;
        if (buffer != IntPtr.Zero) Marshal.FreeHGlobal(buffer);
        buffer = IntPtr.Zero;
    }
}
