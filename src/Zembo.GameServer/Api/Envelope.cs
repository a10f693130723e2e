namespace Zembo.GameServer.Api;

/// <summary>The reply every call gets: the client reads `code`, `data`, `msg` and `success`.</summary>
internal sealed record Envelope(string Code, object? Data, string Msg, bool Success)
{
    public const string OkMessage = "success";

    public static Envelope Ok(object? data) => new(ResultCodes.Ok, data, OkMessage, true);

    public static Envelope Refused(string code, string msg) => new(code, null, msg, false);
}
