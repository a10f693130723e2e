using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zembo.Game.Tests.Support;

/// <summary>The game server's reply envelope (<c>code</c>, <c>data</c>, <c>msg</c>, <c>success</c>) as the fakes send it.</summary>
public static class Envelope
{
    /// <summary>A success carrying <paramref name="dataJson"/> (JSON text: a record, a list, a quoted text, a number).</summary>
    public static string Ok(string dataJson, string msg = "") =>
        $$"""{"code":"0","data":{{dataJson}},"msg":{{Text(msg)}},"success":true}""";

    /// <summary>A refusal with the server's message and code and no data.</summary>
    public static string Refused(string msg, string code = "SD010") =>
        $$"""{"code":{{Text(code)}},"data":null,"msg":{{Text(msg)}},"success":false}""";

    private static readonly JsonSerializerOptions Plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Text(string value) => JsonSerializer.Serialize(value, Plain);
}
