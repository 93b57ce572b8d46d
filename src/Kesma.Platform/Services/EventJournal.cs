using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Kesma.Platform.Storage;

namespace Kesma.Platform.Services;

/// <summary>
/// The local stand-in for the outside services: every call that would have gone out becomes one JSON line
/// in <see cref="fileName"/> in the data folder (time, service, call, event id, parameters), so a player or
/// a test can read what would have been sent. The game never waits on it and never fails because of it: a
/// write that fails is reported once in the log and the line is dropped.
/// </summary>
public sealed class EventJournal
{
    public const string fileName = "events.jsonl";

    static readonly byte[] newline = [(byte)'\n'];

    // Journals with their file open, so a host that shuts down can close them all.
    static readonly List<EventJournal> open = new();
    static readonly object openGate = new();

    readonly ArrayBufferWriter<byte> buffer = new(256);
    Utf8JsonWriter? json;
    FileStream? file;
    bool failing;

    public EventJournal(string path) => this.path = path;

    public static EventJournal In(DataFolder folder) => new(folder.PathOf(fileName));

    public string path { get; }

    /// <summary>Appends one line. <paramref name="eventId"/> is null for calls that carry no event (start-up, activation).</summary>
    /// <remarks>
    /// Lines come at every piece collected, so after the first the writer, its buffer and the open file are
    /// reused and a line allocates nothing beyond what its parameters box.
    /// </remarks>
    public void Append(string sdk, string call, string? eventId, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        buffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(buffer);
        else json.Reset(buffer);
        json.WriteStartObject();
        Span<char> time = stackalloc char[32];
        DateTime.UtcNow.TryFormat(time, out int timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteString("time", time[..timeLength]);
        json.WriteString("sdk", sdk);
        json.WriteString("call", call);
        if (eventId == null) json.WriteNull("event");
        else json.WriteString("event", eventId);
        json.WriteStartObject("parameters");
        switch (parameters)
        {
            case null: break;
            // By index: enumerating a list through the interface would box its enumerator at every line.
            case IReadOnlyList<KeyValuePair<string, object?>> list:
                for (int i = 0; i < list.Count; i++) WriteValue(json, list[i].Key, list[i].Value);
                break;
            default:
                foreach (var (name, value) in parameters) WriteValue(json, name, value);
                break;
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        buffer.Write(newline);

        try
        {
            // A file deleted under the open handle (its folder removed, say) would swallow lines unseen:
            // then it is opened again, which makes it anew or fails and says so, as a first open would.
            if (file != null && !File.Exists(path)) Close();
            if (file == null)
            {
                // Unbuffered: each line goes to the file in one write as it is made, as a reader expects.
                file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                lock (openGate) open.Add(this);
            }
            file.Write(buffer.WrittenSpan);
            failing = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Close();
            // One line per outage, not per event: a full disk would otherwise fill the log with the same news.
            if (failing) return;
            failing = true;
            Log.Warning($"Writing the event journal '{path}' failed ({exception.Message.ReplaceLineEndings(" ")}); events are dropped until it works again.");
        }
    }

    /// <summary>Closes the file; the next line opens it again.</summary>
    public void Close()
    {
        var closing = file;
        file = null;
        lock (openGate) open.Remove(this);
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Closes every journal's file, as a host does when it shuts down, so no data folder stays held.</summary>
    public static void CloseAll()
    {
        EventJournal[] journals;
        lock (openGate) journals = [.. open];
        foreach (var j in journals) j.Close();
    }

    static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(name); break;
            case string s: json.WriteString(name, s); break;
            case bool b: json.WriteBoolean(name, b); break;
            case int i: json.WriteNumber(name, i); break;
            case long l: json.WriteNumber(name, l); break;
            case float f: json.WriteNumber(name, f); break;
            case double d: json.WriteNumber(name, d); break;
            default: json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
