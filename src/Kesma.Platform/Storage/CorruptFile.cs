using System.Globalization;

namespace Kesma.Platform.Storage;

/// <summary>
/// Moves a damaged file out of the way without destroying it. The game then starts that store afresh,
/// and the damaged copy stays beside it for anyone who wants to look at it or rescue it by hand.
/// </summary>
public static class CorruptFile
{
    public const string suffix = ".corrupt";

    /// <summary>
    /// Renames <paramref name="path"/> to "path.corrupt", or "path.corrupt1", "path.corrupt2"… when an
    /// earlier one is already there, and returns the new path.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved.</exception>
    public static string SetAside(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            string aside = path + suffix + (attempt == 0 ? "" : attempt.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) && File.Exists(path))
            {
                // Someone took the name between our look and our move; an earlier damaged copy is never
                // overwritten, so try the next number.
            }
        }
    }
}
