using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kesma.Desktop.Window;

/// <summary>
/// Loads the window library and the system's X and OpenGL libraries on a spare thread while the start does
/// other work, so that opening the window later finds them in memory. Opening it loads them on the main
/// thread otherwise; the software rasteriser alone (with the compiler it carries) took about twenty
/// milliseconds of that. The rasteriser is loaded only on a machine without a graphics device node, where
/// OpenGL cannot be anything else; elsewhere the window opens with the driver of the machine's card as before.
/// Loading is all this does: a library that is missing or refuses is left to the window to report.
/// </summary>
public static class WindowLibraries
{
    static readonly string[] system = ["libX11.so.6", "libGL.so.1", "libGLX_mesa.so.0"];

    // Where distributions keep Mesa's drivers; the variable is the one Mesa itself reads.
    static readonly string[] driverFolders =
        ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri", "/usr/local/lib/dri"];

    public static Task Preload() => Task.Run(static () =>
    {
        if (!OperatingSystem.IsLinux()) return;
        NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out _);
        foreach (var name in system) NativeLibrary.TryLoad(name, out _);
        if (SoftwareRasteriser("/dev/dri", Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH")) is string driver)
            NativeLibrary.TryLoad(driver, out _);
    });

    /// <summary>
    /// The software rasteriser's file when the machine has no graphics device to drive (no <paramref name="deviceFolder"/>);
    /// null otherwise. <paramref name="driversPath"/> is Mesa's own list of driver folders, when set.
    /// </summary>
    public static string? SoftwareRasteriser(string deviceFolder, string? driversPath)
    {
        if (Directory.Exists(deviceFolder)) return null;
        var folders = driversPath is { Length: > 0 } ? driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries) : driverFolders;
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
