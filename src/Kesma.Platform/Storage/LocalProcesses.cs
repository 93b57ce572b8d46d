using System.Diagnostics;
using System.Globalization;

namespace Kesma.Platform.Storage;

/// <summary>
/// What the system can tell us about other processes on this machine: whether one still runs, what it is
/// called, and which ones have a file open. Used to name whoever holds a lock, and to recognise files and
/// folders left behind by a process that is gone.
/// </summary>
internal static class LocalProcesses
{
    const string processRoot = "/proc";

    public static bool IsAlive(int pid)
    {
        if (pid <= 0) return false;
        if (pid == Environment.ProcessId) return true;
        if (Directory.Exists(processRoot + "/self")) return Directory.Exists($"{processRoot}/{pid.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>"process 1234 (name)", or "process 1234" when its name cannot be read.</summary>
    public static string Describe(int pid)
    {
        string id = pid.ToString(CultureInfo.InvariantCulture);
        try
        {
            string commandFile = $"{processRoot}/{id}/comm";
            if (File.Exists(commandFile))
            {
                string name = File.ReadAllText(commandFile).Trim();
                if (name.Length > 0) return $"process {id} ({name})";
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }

        return $"process {id}";
    }

    /// <summary>
    /// Other processes that have any of <paramref name="paths"/> open, where the system shows it (Linux,
    /// processes of the same user). Walks every process's open files, so it is for error messages only,
    /// never for a frame.
    /// </summary>
    public static IReadOnlyList<int> HoldersOf(IReadOnlyCollection<string> paths)
    {
        var holders = new List<int>();
        if (!Directory.Exists(processRoot + "/self/fd")) return holders;
        IEnumerable<string> processes;
        try
        {
            processes = Directory.EnumerateDirectories(processRoot);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return holders;
        }

        foreach (string folder in processes)
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId) continue;
            try
            {
                foreach (string descriptor in Directory.EnumerateFileSystemEntries(folder + "/fd"))
                {
                    string? target = new FileInfo(descriptor).LinkTarget;
                    if (target != null && paths.Contains(target))
                    {
                        holders.Add(pid);
                        break;
                    }
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Another user's process, or one that ended while we looked.
            }
        }

        return holders;
    }
}
