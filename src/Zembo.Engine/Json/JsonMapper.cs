using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zembo.Engine.Platform;

namespace Zembo.Engine.Json;

/// <summary>
/// Maps plain records to JSON and back by field name, the way saves and server replies are shaped:
/// public fields and public settable properties; keys match names exactly (case matters); unknown
/// keys are skipped; an absent key, or a JSON null, leaves the field at its initial value; nested
/// records, lists and arrays; enums as numbers. Numbers must be JSON numbers ("5" does not fill an int).
/// Decoding never throws: <see cref="FromJson{T}"/> logs and returns default, <see cref="TryFromJson{T}"/> reports why.
/// </summary>
public static class JsonMapper
{
    private static readonly JsonSerializerOptions Options = CreateOptions(forWriting: false);

    // Writing needs no null handling; without it plain values are written through typed getters, unboxed.
    private static readonly JsonSerializerOptions WriteOptions = CreateOptions(forWriting: true);

    [ThreadStatic] private static Utf8JsonWriter? t_writer;
    private static readonly ArrayBufferWriter<byte> Detached = new(1);

    private static JsonSerializerOptions CreateOptions(bool forWriting)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            IgnoreReadOnlyFields = true,
            IgnoreReadOnlyProperties = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            WriteIndented = false,
            TypeInfoResolver = forWriting
                ? new DefaultJsonTypeInfoResolver { Modifiers = { OnlySettableMembers } }
                : new DefaultJsonTypeInfoResolver { Modifiers = { KeepInitialValueOnNull, OnlySettableMembers } },
        };
        options.Converters.Add(new FiniteSingleConverter());
        options.Converters.Add(new FiniteDoubleConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Compact JSON of <paramref name="value"/>, members in declaration order, nulls written as null.</summary>
    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>
    /// The same JSON as <see cref="ToJson(object?)"/>, as UTF-8 in <paramref name="into"/> (emptied first). For
    /// records saved very often: once warm, a record of plain fields is written without allocating.
    /// </summary>
    public static void ToJson(object? value, ArrayBufferWriter<byte> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(into, new JsonWriterOptions { Encoder = WriteOptions.Encoder, Indented = false, MaxDepth = WriteOptions.MaxDepth });
        writer.Reset(into);
        try
        {
            if (value is null) writer.WriteNullValue();
            else JsonSerializer.Serialize(writer, value, WriteOptions.GetTypeInfo(value.GetType()));
            writer.Flush();
        }
        finally
        {
            // The writer is kept for the thread's next record, not the buffer (nothing is written to the stand-in).
            writer.Reset(Detached);
        }
    }

    /// <summary>The record decoded from <paramref name="json"/>, or default when it does not fit (the reason goes to the log).</summary>
    public static T? FromJson<T>(string? json)
    {
        if (TryFromJson<T>(json, out var value, out var error)) return value;
        Log.Error($"JSON decode into {typeof(T).Name} failed: {error}");
        return default;
    }

    /// <summary>Decodes <paramref name="json"/>; false with a readable <paramref name="error"/> when it does not fit.</summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Types the mapper cannot build (no usable constructor, unsupported member types).
            error = e.Message;
            return false;
        }

        if (value is null)
        {
            error = "the text is JSON null";
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Builds the serializer's shared machinery (options, the object and text converters, member
    /// accessors) by reading and writing a small record of texts, so the first settings record read on
    /// a frame thread does not pay for it: that costs tens of milliseconds the first time, so call this
    /// on a worker at start. Kept to texts on purpose: each kind of number or collection costs as much
    /// again to warm, and what the first frame reads is texts. True when the sample was read back whole
    /// and written again.
    /// </summary>
    public static bool WarmUp()
    {
        if (!TryFromJson<WarmUpRecord>(WarmUpJson, out var record, out _) || record == null) return false;
        return ToJson(record) == WarmUpJson;
    }

    private const string WarmUpJson = """{"Name":"a","Note":"b"}""";

#pragma warning disable CS0649 // filled by the serializer
    private sealed class WarmUpRecord
    {
        public string Name = "";
        public string Note = "";
    }
#pragma warning restore CS0649

    // A JSON null counts as an absent key: the member keeps its initial value, so texts that start
    // empty never turn null and a server that writes "data":null into a number still decodes.
    // Plain value members are read through their nullable form so that null reaches the setter.
    private static void KeepInitialValueOnNull(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        for (var i = 0; i < typeInfo.Properties.Count; i++)
        {
            var property = typeInfo.Properties[i];
            var set = property.Set;
            if (set is null) continue;
            var type = property.PropertyType;
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null && property.CustomConverter is null)
            {
                var nullable = typeInfo.CreateJsonPropertyInfo(typeof(Nullable<>).MakeGenericType(type), property.Name);
                nullable.Get = property.Get;
                nullable.Order = property.Order;
                property = nullable;
                typeInfo.Properties[i] = property;
            }
            property.Set = (target, value) =>
            {
                if (value is not null) set(target, value);
            };
        }
    }

    // Get-only properties are derived values (names, labels); writing them would put keys in the
    // JSON that no reader fills.
    private static void OnlySettableMembers(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            if (typeInfo.Properties[i].Set is null) typeInfo.Properties.RemoveAt(i);
        }
    }
}
