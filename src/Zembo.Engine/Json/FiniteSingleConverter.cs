using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zembo.Engine.Json;

/// <summary>Reads a float only when it fits: the standard reader turns 1e400 into infinity instead of failing.</summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var value) || !float.IsFinite(value))
            throw new JsonException($"expected a number within the range of a float, found {reader.TokenType}");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
