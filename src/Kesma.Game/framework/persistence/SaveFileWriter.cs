/*
 * Turns a save record into JSON by walking a tree of typed writers, one per type, kept in a shared
 * map for the life of the process. Write looks up the writer by the record's runtime type; on a
 * miss, Make picks the kind, and that writer's constructor asks the same map for the writers of
 * its elements or fields. Later saves only follow references that are already resolved. Nested
 * values go by their declared type, not their runtime type.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kesma.Game.Framework.Persistence;

/// <summary>
/// Writes a record's JSON through typed steps worked out once per type, so a save boxes no number and makes
/// no garbage: a site rewrites its file twenty times a second. The text is exactly <see cref="SaveFileJson"/>'s
/// (same members, order, numbers and escaping); any member kind without a step of its own here is handed to
/// the serializer itself, which stays correct at the cost of some allocation.
/// </summary>
internal static class SaveFileWriter
{
    /// <summary>
    /// Each value is a ValueWriter of its key type, stored as object because the type argument
    /// differs per entry. Writers keep no state between calls, so one instance serves every save.
    /// </summary>
    static readonly ConcurrentDictionary<Type, object> writers = new();

    /// <summary>Writes <paramref name="record"/> as its own type.</summary>
    public static void Write(Utf8JsonWriter writer, SaveData record) => ((IRecordWriter)WriterOf(record.GetType())).WriteRecord(writer, record);

    /// <summary>
    /// Lets Write reach an ObjectWriter without knowing its type argument. Only ObjectWriter
    /// implements it, so a record's type has to end in that branch of Make or the cast throws.
    /// </summary>
    interface IRecordWriter
    {
        void WriteRecord(Utf8JsonWriter writer, object record);
    }

    /// <summary>
    /// GetOrAdd runs Make outside its locks, so Make can come back here for element and field
    /// types. Two threads may both build a writer for one type; only one is kept in the map.
    /// </summary>
    static object WriterOf(Type type) => writers.GetOrAdd(type, Make);

    static ValueWriter<T> WriterOf<T>() => (ValueWriter<T>)WriterOf(typeof(T));

    static object Make(Type type)
    {
        if (type == typeof(int)) return new NumberWriter<int>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(long)) return new NumberWriter<long>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(float)) return new NumberWriter<float>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(double)) return new NumberWriter<double>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(bool)) return new NumberWriter<bool>(static (w, v) => w.WriteBooleanValue(v));
        if (type == typeof(string)) return new StringWriter();
        // Only enums stored as int qualify, because IntEnumWriter reads the value as four bytes. A
        // byte enum falls through to SerializerWriter.
        if (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int))
            return Activator.CreateInstance(typeof(IntEnumWriter<>).MakeGenericType(type))!;
        if (type.IsArray && type.GetArrayRank() == 1)
            return Activator.CreateInstance(typeof(ArrayWriter<>).MakeGenericType(type.GetElementType()!))!;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Activator.CreateInstance(typeof(ListWriter<>).MakeGenericType(type.GetGenericArguments()))!;
        // The serializer's own classification decides what counts as an object with members. A
        // short, an int? or a Dictionary fails this test and goes to SerializerWriter.
        if (!type.IsPrimitive && Nullable.GetUnderlyingType(type) == null
            && SaveFileJson.options.GetTypeInfo(type).Kind == JsonTypeInfoKind.Object)
            return Activator.CreateInstance(typeof(ObjectWriter<>).MakeGenericType(type))!;
        return Activator.CreateInstance(typeof(SerializerWriter<>).MakeGenericType(type))!;
    }

    abstract class ValueWriter<T>
    {
        public abstract void Write(Utf8JsonWriter writer, T value);
    }

    sealed class NumberWriter<T>(Action<Utf8JsonWriter, T> write) : ValueWriter<T>
    {
        public override void Write(Utf8JsonWriter writer, T value) => write(writer, value);
    }

    sealed class StringWriter : ValueWriter<string?>
    {
        public override void Write(Utf8JsonWriter writer, string? value)
        {
            if (value == null) writer.WriteNullValue();
            else writer.WriteStringValue(value);
        }
    }

    sealed class IntEnumWriter<T> : ValueWriter<T> where T : struct, Enum
    {
        /// <summary>
        /// Reinterprets the enum's bits as an int, since a cast from an open T would have to go
        /// through a box. This relies on the underlying type check in Make.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value) => writer.WriteNumberValue(Unsafe.As<T, int>(ref value));
    }

    sealed class ArrayWriter<T> : ValueWriter<T[]?>
    {
        /// <summary>
        /// Resolved once at construction, so writing an item costs no map lookup. An int[][]
        /// becomes an ArrayWriter holding another ArrayWriter, which holds the int writer.
        /// </summary>
        readonly ValueWriter<T> element = WriterOf<T>();

        public override void Write(Utf8JsonWriter writer, T[]? value)
        {
            if (value == null)
            {
                writer.WriteNullValue();
                return;
            }
            writer.WriteStartArray();
            foreach (var item in value) element.Write(writer, item);
            writer.WriteEndArray();
        }
    }

    sealed class ListWriter<T> : ValueWriter<List<T>?>
    {
        readonly ValueWriter<T> element = WriterOf<T>();

        public override void Write(Utf8JsonWriter writer, List<T>? value)
        {
            if (value == null)
            {
                writer.WriteNullValue();
                return;
            }
            writer.WriteStartArray();
            for (int i = 0; i < value.Count; i++) element.Write(writer, value[i]);
            writer.WriteEndArray();
        }
    }

    /// <summary>A record or a plain value type: its written fields, in the file's order.</summary>
    sealed class ObjectWriter<T> : ValueWriter<T>, IRecordWriter
    {
        readonly Member[] members = [.. SaveFileJson.WrittenFieldsOf(typeof(T)).Select(Member.Of)];

        public override void Write(Utf8JsonWriter writer, T value)
        {
            // Never true for a value type; a null reference in a field or list becomes a JSON
            // null.
            if (value == null)
            {
                writer.WriteNullValue();
                return;
            }
            writer.WriteStartObject();
            foreach (var member in members) member.Write(writer, value);
            writer.WriteEndObject();
        }

        public void WriteRecord(Utf8JsonWriter writer, object record) => Write(writer, (T)record);

        abstract class Member
        {
            public abstract void Write(Utf8JsonWriter writer, T owner);

            /// <summary>
            /// A type nested in a generic type also takes the outer type's arguments, so the open
            /// Member needs two: T first, then the field's type.
            /// </summary>
            public static Member Of(FieldInfo field) =>
                (Member)Activator.CreateInstance(typeof(Member<>).MakeGenericType(typeof(T), field.FieldType), field)!;
        }

        sealed class Member<TField> : Member
        {
            readonly JsonEncodedText name;
            readonly Func<T, TField> read;
            readonly ValueWriter<TField> value = WriterOf<TField>();

            public Member(FieldInfo field)
            {
                // Pre-encoded text is not escaped again when written, so the encoder given here
                // settles how the name appears.
                name = JsonEncodedText.Encode(field.Name, SaveFileJson.writerEncoder);
                var owner = Expression.Parameter(typeof(T), "owner");
                // A compiled getter returns the field as TField, whereas FieldInfo.GetValue would
                // box each number. Compiling is slow, but happens once per field when the writer
                // is built.
                read = Expression.Lambda<Func<T, TField>>(Expression.Field(owner, field), owner).Compile();
            }

            public override void Write(Utf8JsonWriter writer, T owner)
            {
                writer.WritePropertyName(name);
                value.Write(writer, read(owner));
            }
        }
    }

    /// <summary>Anything else, written by the serializer with the file's own options.</summary>
    sealed class SerializerWriter<T> : ValueWriter<T>
    {
        public override void Write(Utf8JsonWriter writer, T value) => JsonSerializer.Serialize(writer, value, SaveFileJson.options);
    }
}
