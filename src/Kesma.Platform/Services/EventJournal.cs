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

    readonly ArrayBufferWriter<byte> buffer = new(256);
    bool failing;

    public EventJournal(string path) => this.path = path;

    public static EventJournal In(DataFolder folder) => new(folder.PathOf(fileName));

    public string path { get; }

    /// <summary>Appends one line. <paramref name="eventId"/> is null for calls that carry no event (start-up, activation).</summary>
    public void Append(string sdk, string call, string? eventId, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("sdk", sdk);
            json.WriteString("call", call);
            if (eventId == null) json.WriteNull("event");
            else json.WriteString("event", eventId);
            json.WriteStartObject("parameters");
            if (parameters != null)
            {
                foreach (var (name, value) in parameters) WriteValue(json, name, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }

        try
        {
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.WrittenSpan);
            file.Write(newline);
            failing = false;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // One line per outage, not per event: a full disk would otherwise fill the log with the same news.
            if (failing) return;
            failing = true;
            Log.Warning($"Writing the event journal '{path}' failed ({exception.Message.ReplaceLineEndings(" ")}); events are dropped until it works again.");
        }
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
