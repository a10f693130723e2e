namespace Zembo.GameServer.Api;

/// <summary>What a handler gets: the request, its fields and, for calls that need a token, the caller's session.</summary>
internal sealed class CallContext(HttpContext http, RequestFields fields, Security.LiveSession? session)
{
    public HttpContext Http { get; } = http;
    public RequestFields Fields { get; } = fields;

    public Security.LiveSession Session => session ?? throw new InvalidOperationException("this call was mapped without a token");

    public long UserId => Session.UserId;

    public T Service<T>() where T : notnull => Http.RequestServices.GetRequiredService<T>();

    /// <summary>Identifies the client for rate limits: its remote address.</summary>
    public string ClientKey => Security.AbuseLimits.ClientKey(Http);
}
