using System.Globalization;
using System.Buffers;
using System.Text.Json;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;

namespace Kesma.Game.Framework.Persistence;

/// <summary>
/// Writes save records to, and reads them from, "&lt;save name&gt;.kesma" files in the data folder: one compact
/// JSON object per file (the member rules are on <see cref="SaveFileJson"/>), UTF-8 without a byte-order mark.
/// A fault with a file never stops the game: it is reported in the platform log, the previous file stays as it
/// was, and a damaged file is moved aside so its owner starts again from the record its designer set.
/// </summary>
public static class SaveUtility
{
    public const string saveFileExtension = ".kesma";

    // Longer names would leave no room for the ".kesma.corrupt12" endings within a file name's 255 bytes.
    const int longestSaveName = 200;

    /// <summary>
    /// Replaces the file of <paramref name="saveName"/> with <paramref name="data"/>. The new text goes to a
    /// temporary file beside it, reaches the disk, and only then takes the old file's name, so a crash or a
    /// full disk at any moment leaves either the old file or the new one, never a torn mix.
    /// </summary>
    /// <returns>
    /// True when the file was written; false when it was not (the reason is in the log), also for a save name
    /// that is not allowed (one built from a scene called "Island 2", say).
    /// </returns>
    public static bool SaveToDisk<T>(T data, string saveName) where T : SaveData
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!Accepts(saveName)) return false;
        if (TrySaveToDisk(data, saveName, out var failure)) return true;
        Log.Error(failure);
        return false;
    }

    /// <summary>
    /// As <see cref="SaveToDisk{T}"/>, but a failure is handed back instead of logged, for owners that save
    /// many times a second and report an outage once rather than at every attempt. When the run has a writer
    /// thread (<see cref="Storage.writer"/>), the text is handed to it, in order with the store's changes,
    /// and true means handed over: a refusal of the disk is then the writer's to report, keep and retry.
    /// </summary>
    public static bool TrySaveToDisk<T>(T data, string saveName, out string failure) where T : SaveData
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsValidSaveName(saveName))
        {
            failure = RefusalOf(saveName) + " Nothing is saved under it.";
            return false;
        }
        failure = "";
        lock (saveGate)
        {
            var (path, temporary) = PathsOf(saveName);
            return WriteText(data, path, temporary, out failure);
        }
    }

    static bool WriteText<T>(T data, string path, string temporary, out string failure) where T : SaveData
    {
        failure = "";
        ReadOnlySpan<byte> text;
        try
        {
            // Before the disk is touched: a record that cannot be written leaves its previous file intact.
            text = SaveFileJson.SerializeReusing(data, textBuffer ??= new ArrayBufferWriter<byte>(1024), ref textWriter);
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            failure = $"The save file '{path}' was not written: a {data.GetType().Name} cannot be written as JSON ({exception.Message}); the previous file is kept.";
            return false;
        }

        if (Storage.writer is { } writer && writer.ReplaceFile(path, temporary, text)) return true;
        try
        {
            DurableFile.Replace(path, temporary, text);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
            failure = $"The save file '{path}' was not written ({exception.Message}); the previous file is kept.";
            return false;
        }
    }

    // These keep a site that saves twenty times a second from making new text, buffers and paths each time.
    // They are made once for every thread, under one lock: a site prepares them while the scene builds,
    // perhaps on another thread than the main one that saves.
    static readonly object saveGate = new();
    static ArrayBufferWriter<byte>? textBuffer;
    static Utf8JsonWriter? textWriter;
    static Dictionary<string, (string path, string temporary)>? knownPaths;
    static DataFolder? knownPathsFolder;

    /// <summary>The file of a save name and its temporary file beside it, worked out once per data folder; under <see cref="saveGate"/>.</summary>
    static (string path, string temporary) PathsOf(string saveName)
    {
        var folder = Storage.dataFolder;
        if (!ReferenceEquals(folder, knownPathsFolder) || knownPaths == null)
        {
            knownPaths = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
            knownPathsFolder = folder;
        }
        if (knownPaths.TryGetValue(saveName, out var known)) return known;
        string path = BuildPath(saveName);
        // One temporary name per save name for the whole run: this process writes a save name's file on one
        // thread, one write at a time, so the name is never shared, and a leftover still tells whose it was.
        var paths = (path, TemporaryFiles.NameBeside(path));
        knownPaths[saveName] = paths;
        return paths;
    }

    /// <summary>
    /// Makes the first save of a record type as quick as the later ones: the JSON form of the type is worked
    /// out the first time a record is written, which takes tens of milliseconds. An owner that saves during
    /// play calls this while it loads. Nothing is written.
    /// </summary>
    public static void Prepare<T>(T data, string? saveName = null) where T : SaveData
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (saveGate)
        {
            // The first save's file names too, when the owner knows its save name already.
            if (saveName != null && IsValidSaveName(saveName)) PathsOf(saveName);
            try
            {
                SaveFileJson.SerializeReusing(data, textBuffer ??= new ArrayBufferWriter<byte>(1024), ref textWriter);
            }
            catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                // The real save reports it.
            }
        }
        // A number written with an exponent (a request time of a few millionths of a second) makes the
        // runtime keep the text of its signs, once, at the first one: here rather than in a piece's frame.
        Span<byte> number = stackalloc byte[32];
        _ = (-1.5e-7f).TryFormat(number, out _, default, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the record saved under <paramref name="saveName"/>, or null when there is none: no file yet
    /// (the normal first run; nothing is created), or a file that cannot be read as a <typeparamref name="T"/>
    /// (reported in the log, and moved aside when its content is damaged). Null tells the owner to keep the
    /// record its designer set. A save name that is not allowed reads as no file, with a line in the log.
    /// </summary>
    public static T? LoadFromDisk<T>(string saveName) where T : SaveData
    {
        if (!Accepts(saveName)) return null;
        // A save still on its way to the disk is the latest one: the file is read once it is there.
        Storage.writer?.Drain();
        string path = BuildPath(saveName);
        if (!File.Exists(path)) return null;

        string text;
        try
        {
            // UTF-8, unless a byte-order mark names another encoding (a file edited by hand may carry one).
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file '{path}' cannot be read ({exception.Message}); keeping the designer's record.");
            return null;
        }

        T? record;
        try
        {
            record = SaveFileJson.Deserialize<T>(text);
        }
        catch (JsonException exception)
        {
            return SetAside<T>(path, exception.Message);
        }
        catch (Exception exception) when (exception is NotSupportedException or InvalidOperationException)
        {
            // The record type itself cannot be read (no parameterless constructor, say): the file is not at
            // fault, so it stays where it is.
            Log.Error($"The save file '{path}' cannot be read as a {typeof(T).Name} ({exception.Message}); keeping the designer's record.");
            return null;
        }

        return record ?? SetAside<T>(path, "it holds null, not a record");
    }

    /// <summary>The data folder joined, with one separator, to <paramref name="saveName"/> + ".kesma".</summary>
    /// <exception cref="ArgumentException"><paramref name="saveName"/> is not a valid save name.</exception>
    internal static string BuildPath(string saveName)
    {
        ThrowIfInvalid(saveName);
        return Storage.dataFolder.PathOf(saveName + saveFileExtension);
    }

    /// <summary>
    /// Save names are ASCII letters, digits, '_' and '-': no separator, dot or space can steer a file outside
    /// the data folder or onto another save's files.
    /// </summary>
    internal static bool IsValidSaveName(string? saveName)
    {
        if (string.IsNullOrEmpty(saveName) || saveName.Length > longestSaveName) return false;
        foreach (char c in saveName)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        }

        return true;
    }

    /// <summary>
    /// False for a save name that is not allowed. The game logic never sees an exception for it: a scene name
    /// with a space or a dot makes a name its owner cannot help, and a stage must go on without its file. Each
    /// refused name is logged once a run, since its owner asks again after every change.
    /// </summary>
    static bool Accepts(string saveName)
    {
        if (IsValidSaveName(saveName)) return true;
        lock (refusedNames)
        {
            if (refusedNames.Add(saveName ?? "")) Log.Error(RefusalOf(saveName) + " Nothing is saved or loaded under it.");
        }

        return false;
    }

    static readonly HashSet<string> refusedNames = new(StringComparer.Ordinal);

    static string RefusalOf(string? saveName) =>
        $"The save name '{saveName}' is not allowed: use 1 to {longestSaveName} ASCII letters, digits, '_' or '-'.";

    static void ThrowIfInvalid(string saveName)
    {
        if (!IsValidSaveName(saveName))
        {
            throw new ArgumentException(RefusalOf(saveName), nameof(saveName));
        }
    }

    static T? SetAside<T>(string path, string reason) where T : SaveData
    {
        try
        {
            string aside = CorruptFile.SetAside(path);
            Log.Warning($"The save file '{path}' is damaged ({reason}); moved it to '{aside}' and kept the designer's record.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file '{path}' is damaged ({reason}) and could not be moved aside ({exception.Message}); kept the designer's record.");
        }

        return null;
    }

    static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing reads a stray temporary file, and the next start removes it.
        }
    }
}
