using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kesma.Desktop.Audio;

/// <summary>
/// ALSA writes a page of its own errors to standard error while the audio device looks for a sound card
/// that is not there (a virtual display, a server). Our log already says in one line that the game plays
/// silent, so on Linux those messages are turned off before the device opens.
/// </summary>
static unsafe class AlsaMessages
{
    public static void Quieten()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export)) return;
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)export;
            setHandler(&Ignore);
        }
        catch (Exception)
        {
            // Only the noise stays; the device opens or fails as before.
        }
    }

    // ALSA calls this with a format and its arguments; the arguments past the format are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
