using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Kesma.Platform.Storage;

/// <summary>
/// The claim of one running game on its data folder: an exclusive lock on a small file in it that records
/// the process id. The system drops the lock when the process ends in any way, a kill included, so a
/// folder is never left claimed by a game that is gone. The file itself stays: deleting a lock file while
/// another process is opening it would let two games believe they hold the folder.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string fileName = "kesma.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> without waiting. Writing the process id into it is also
    /// the proof that the folder takes writes.
    /// </summary>
    /// <exception cref="DataFolderException">Another process holds the folder, or the folder cannot be written.</exception>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Join(folder, fileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException exception) when (File.Exists(path) && !(exception is DirectoryNotFoundException or PathTooLongException))
        {
            string holder = ReadHolder(path) is int pid && pid != Environment.ProcessId
                ? LocalProcesses.Describe(pid)
                : "another process";
            throw new DataFolderException(folder, $"it is in use by another running game ({holder}); close that one first, or pass another data folder", exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(folder, $"it is not writable ({exception.Message})", exception);
        }

        try
        {
            byte[] record = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(record);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw new DataFolderException(folder, $"it is not writable ({exception.Message})", exception);
        }

        return new DataFolderLock(stream);
    }

    /// <summary>True when nobody holds the lock of <paramref name="folder"/> (no lock file counts as free).</summary>
    public static bool IsFree(string folder)
    {
        string path = Path.Join(folder, fileName);
        if (!File.Exists(path)) return true;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => stream.Dispose();

    /// <summary>The process id recorded in a lock file that someone else holds, where it can be read.</summary>
    static int? ReadHolder(string path)
    {
        // The runtime's own file streams honour the holder's lock and refuse to open the file; the
        // system's plain read does not, and the id is only a few bytes.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            int descriptor = open(path, 0);
            if (descriptor < 0) return null;
            try
            {
                byte[] buffer = new byte[32];
                nint count = read(descriptor, buffer, buffer.Length);
                if (count <= 0) return null;
                string text = Encoding.ASCII.GetString(buffer, 0, (int)count).Trim();
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
            }
            finally
            {
                close(descriptor);
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern nint read(int descriptor, byte[] buffer, nint count);

    [DllImport("libc")]
    static extern int close(int descriptor);
}
