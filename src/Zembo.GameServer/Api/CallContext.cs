namespace Zembo.GameServer.Api;

/// <summary>What a handler gets: the request, its endpoint key, its fields and, for calls that need a token, the caller's session.</summary>
internal sealed class CallContext(HttpContext http, string key, RequestFields fields, Security.LiveSession? session)
{
    public HttpContext Http { get; } = http;
    public string Key { get; } = key;
    public RequestFields Fields { get; } = fields;

    public Security.LiveSession Session => session ?? throw new InvalidOperationException("this call was mapped without a token");

    public long UserId => Session.UserId;

    public T Service<T>() where T : notnull => Http.RequestServices.GetRequiredService<T>();

    /// <summary>
    /// Runs a call's move of money in one transaction, at most once per <c>Idempotency-Key</c> when the call carries one;
    /// <paramref name="fields"/> are the call's fields as read, which a repeat of the key must match.
    /// </summary>
    public Task<object?> MoveAsync(IReadOnlyList<string> fields, Func<Storage.Tx, Task<object?>> move) =>
        Service<IdempotentCalls>().RunAsync(this, fields, move);

    /// <summary>Identifies the client for rate limits: its remote address.</summary>
    public string ClientKey => Security.AbuseLimits.ClientKey(Http);
}
