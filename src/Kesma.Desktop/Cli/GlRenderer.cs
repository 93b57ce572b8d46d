using System.Runtime.InteropServices;

namespace Kesma.Desktop.Cli;

/// <summary>The name of the OpenGL renderer of the current context, for the start line of the log.</summary>
public static class GlRenderer
{
    const uint rendererName = 0x1F01;

    /// <summary>Call with the window's context current; "unknown" where the system does not say.</summary>
    public static string Name()
    {
        try
        {
            var text = Marshal.PtrToStringUTF8(glGetString(rendererName));
            return string.IsNullOrWhiteSpace(text) ? "unknown" : text;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [DllImport("libGL.so.1")]
    static extern nint glGetString(uint name);
}
