using System.Runtime.InteropServices;

namespace Kesma.Desktop.Cli;

/// <summary>
/// Whether a path names a plain file. The runtime reports a device (/dev/zero) or a named pipe as an
/// ordinary empty file, and opening a pipe waits for a writer for ever, so the system is asked directly.
/// </summary>
public static class FileKind
{
    const int atCurrentFolder = -100;
    const uint wantType = 0x1;
    const ushort typeMask = 0xF000, regular = 0x8000, directory = 0x4000;

    public enum Kind { Missing, Regular, Directory, Other }

    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // statx's record has the same layout on every Linux architecture; the mode is at byte 28.
                var record = new byte[256];
                if (statx(atCurrentFolder, path, 0, wantType, record) != 0) return Kind.Missing;
                var mode = (ushort)(BitConverter.ToUInt16(record, 28) & typeMask);
                return mode == regular ? Kind.Regular : mode == directory ? Kind.Directory : Kind.Other;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);
}
