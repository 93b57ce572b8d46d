/*
 * Keeps a path in unmanaged memory from construction until Dispose.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Kesma.Desktop.Rendering;

/// <summary>A path as native UTF-8 for one raylib call.</summary>
readonly unsafe struct Utf8Path : IDisposable
{
    readonly IntPtr buffer;

    public Utf8Path(string path)
    {
        // The NUL ends the C string: "a.png" takes 6 bytes.
        var bytes = Encoding.UTF8.GetBytes(path + "\0");
        buffer = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, buffer, bytes.Length);
    }

    public sbyte* pointer => (sbyte*)buffer;

    /// <summary>
    /// Copies of the struct share the buffer, so dispose only one.
    /// </summary>
    public void Dispose() => Marshal.FreeHGlobal(buffer);
}
