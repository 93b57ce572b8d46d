using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// raylib's framebuffer copy, which the bindings declare without its arguments: copies a rectangle of the
/// bound read framebuffer into the bound draw framebuffer, resolving multisampled pixels on the way.
/// </summary>
static partial class FramebufferBlit
{
    public const int colorBufferBit = 0x4000;

    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
