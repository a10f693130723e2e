namespace NFT.API;

/// <summary>What the request layer needs to know of any reply record: whether the server carried the call out.</summary>
public interface IServerResult
{
    bool Succeeded { get; }

    /// <summary>The reply's `code`: "0", or the kind of refusal.</summary>
    string? Code { get; }

    /// <summary>The reply's `msg`: the server's own words.</summary>
    string? Message { get; }
}

/// <summary>
/// The four members every server reply has, in wire order. Each call's result record derives from it
/// with its own payload type.
/// </summary>
public abstract class ResultEnvelope<T> : IServerResult
{
    public string? code;
    public T? data;
    public string? msg;
    public bool success;

    bool IServerResult.Succeeded => success;

    string? IServerResult.Code => code;

    string? IServerResult.Message => msg;
}
