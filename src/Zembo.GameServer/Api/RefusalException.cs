namespace Zembo.GameServer.Api;

/// <summary>Thrown by a handler to refuse a call; the endpoint wrapper turns it into a refusal envelope.</summary>
internal sealed class RefusalException(string code, string message) : Exception(message)
{
    public string Code { get; } = code;

    public static RefusalException BadInput(string message) => new(ResultCodes.BadInput, message);
}
