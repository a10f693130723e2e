namespace Zembo.GameServer.Api;

/// <summary>What a handler gets: the request, its fields and, for calls that need a token, the caller's user id.</summary>
internal sealed class CallContext(HttpContext http, RequestFields fields, long? userId)
{
    public HttpContext Http { get; } = http;
    public RequestFields Fields { get; } = fields;

    public long UserId => userId ?? throw new InvalidOperationException("this call was mapped without a token");

    public T Service<T>() where T : notnull => Http.RequestServices.GetRequiredService<T>();

    /// <summary>Identifies the client for rate limits: its remote address.</summary>
    public string ClientKey => Security.AbuseLimits.ClientKey(Http);
}
