using System.Buffers;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kesma.Game.Framework.Persistence;

/// <summary>
/// The JSON form of save records. A record's members are its fields, never its properties: the public
/// fields and the non-public ones marked [Saved], under their field names exactly, base class fields first,
/// then each class's fields in the order they are declared. Fields holding events or delegates are skipped.
/// The same rule applies to every nested record, and to value types such as vectors (their public fields).
/// Enumerations are their integer values; floating-point numbers use their shortest text that reads back
/// to the same value, and NaN or infinity refuse to be written (JSON has no number for them).
/// Reading: a member the file lacks keeps the value the record's initialiser gave it, so a record that grew a
/// field still reads its older files; a member the record lacks is ignored, so a file stays readable after a
/// field was removed.
/// </summary>
internal static class SaveFileJson
{
    internal static readonly JsonSerializerOptions options = CreateOptions();

    internal static byte[] Serialize(SaveData record) =>
        // The record's own type, not the declared one: a caller holding it as a base type still writes all of it.
        JsonSerializer.SerializeToUtf8Bytes(record, record.GetType(), options);

    /// <summary>
    /// The same text as <see cref="Serialize"/>, written into <paramref name="buffer"/> (emptied first) through a
    /// writer kept by the caller, so a record saved many times a second does not make a new array each time.
    /// </summary>
    internal static ReadOnlySpan<byte> SerializeReusing(SaveData record, ArrayBufferWriter<byte> buffer, ref Utf8JsonWriter? writer)
    {
        buffer.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(buffer, writerOptions);
        else writer.Reset(buffer);
        SaveFileWriter.Write(writer, record);
        writer.Flush();
        return buffer.WrittenSpan;
    }

    internal static readonly JavaScriptEncoder writerEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = false,
        Encoder = writerEncoder,
    };

    internal static T? Deserialize<T>(string text) where T : SaveData =>
        JsonSerializer.Deserialize<T>(text, options);

    /// <summary>The fields that make up a record's JSON object, in the order they are written.</summary>
    internal static IEnumerable<FieldInfo> WrittenFieldsOf(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            chain.Push(level);
        }

        const BindingFlags declaredHere = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (Type level in chain)
        {
            // Metadata order is declaration order; sorting by it says so rather than trusting GetFields' habit.
            foreach (FieldInfo field in level.GetFields(declaredHere).OrderBy(field => field.MetadataToken))
            {
                if (IsWritten(field)) yield return field;
            }
        }
    }

    static bool IsWritten(FieldInfo field) =>
        !typeof(Delegate).IsAssignableFrom(field.FieldType)
        && (field.IsPublic || field.IsDefined(typeof(SavedAttribute), inherit: false));

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UseRecordFields } },
            WriteIndented = false,
            // Text is written as UTF-8 as it stands instead of \u escapes; the files never go near HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        };
        options.MakeReadOnly();
        return options;
    }

    static void UseRecordFields(JsonTypeInfo typeInfo)
    {
        // Collections, dictionaries, enums and numbers keep their own converters.
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;

        typeInfo.Properties.Clear();
        foreach (FieldInfo field in WrittenFieldsOf(typeInfo.Type))
        {
            JsonPropertyInfo member = typeInfo.CreateJsonPropertyInfo(field.FieldType, field.Name);
            member.Get = field.GetValue;
            member.Set = field.SetValue;
            member.AttributeProvider = field;
            typeInfo.Properties.Add(member);
        }
    }
}
