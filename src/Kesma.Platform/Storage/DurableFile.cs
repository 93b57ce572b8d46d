using System.Runtime.InteropServices;

namespace Kesma.Platform.Storage;

/// <summary>
/// Writes a whole file through the disk: the bytes go to a file of their own, are flushed to the disk, and
/// only then does that file take the real name, so a reader finds the old whole file or the new one, never
/// a part. A building site saves this way twenty times a second, so on Linux and macOS the file is opened
/// through the system directly and a save allocates nothing; elsewhere through .NET's file handle.
/// Failures throw <see cref="IOException"/> naming the cause, as .NET's own file calls do.
/// </summary>
public static class DurableFile
{
    public static void Replace(string path, string temporary, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(temporary);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) WriteUnix(temporary, bytes);
        else WriteManaged(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    static void WriteManaged(string temporary, ReadOnlySpan<byte> bytes)
    {
        using var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        RandomAccess.FlushToDisk(handle);
    }

    const int EINTR = 4;

    static int CreateFlags => OperatingSystem.IsLinux()
        ? 0x1 | 0x40 | 0x200 | 0x80000      // O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC
        : 0x1 | 0x200 | 0x400 | 0x1000000;  // the same on macOS

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    static extern nint Write(int fd, ref byte buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int fd);

    static void WriteUnix(string temporary, ReadOnlySpan<byte> bytes)
    {
        int fd;
        do fd = Open(temporary, CreateFlags, 0x1B6 /* 0666, less the umask */);
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (fd < 0) throw Failure(temporary, "open");
        bool closed = false;
        try
        {
            int done = 0;
            while (done < bytes.Length)
            {
                var rest = bytes[done..];
                var n = Write(fd, ref MemoryMarshal.GetReference(rest), rest.Length);
                if (n < 0)
                {
                    if (Marshal.GetLastPInvokeError() == EINTR) continue;
                    throw Failure(temporary, "write");
                }
                done += (int)n;
            }
            if (Fsync(fd) != 0) throw Failure(temporary, "flush to the disk");
            closed = true;
            if (Close(fd) != 0) throw Failure(temporary, "close");
        }
        finally
        {
            if (!closed) Close(fd);
        }
    }

    static IOException Failure(string path, string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"cannot {what} '{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }
}
