using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zembo.Engine.Json;

/// <summary>Reads a double only when it fits: the standard reader turns 1e400 into infinity instead of failing.</summary>
internal sealed class FiniteDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var value) || !double.IsFinite(value))
            throw new JsonException($"expected a number within the range of a double, found {reader.TokenType}");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
