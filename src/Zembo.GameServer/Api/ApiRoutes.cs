using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using Zembo.GameServer.Security;

namespace Zembo.GameServer.Api;

/// <summary>
/// Maps endpoint keys under "/api/v1/". Every reply is an envelope with HTTP 200 so the client can show
/// the refusal text; the client treats any status of 400 or above as a failed request without a message.
/// </summary>
internal static class ApiRoutes
{
    public const string Prefix = "/api/v1/";

    /// <summary>Camel-case keys: the client's record fields are the C# property names with a lower-case first letter.</summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public delegate Task<object?> Handler(CallContext call);

    /// <summary>The message of a call refused because the storage takes no writes for now.</summary>
    public const string StorageRefusal = "the server cannot save anything right now; please try again in a few minutes";

    /// <summary>
    /// Maps one endpoint key; both methods reach the wrapper so a wrong one gets a clear refusal. Keys are
    /// case-sensitive: routing matches any case, so a key spelt otherwise is answered as unknown here.
    /// </summary>
    public static void MapCall(this IEndpointRouteBuilder app, string key, string method, bool token, Handler handler)
    {
        var path = Prefix + key;
        var limit = AbuseLimits.For(key);
        // The spelling is checked before anything is counted, so another spelling of a limited key costs no permit.
        app.MapMethods(path, [HttpMethods.Get, HttpMethods.Post], (HttpContext http) =>
            string.Equals(http.Request.Path.Value, path, StringComparison.Ordinal) ? RunAsync(http, key, method, token, limit, handler) : UnknownEndpointAsync(http));
    }

    public static Task UnknownEndpointAsync(HttpContext http) =>
        WriteAsync(http, Envelope.Refused(ResultCodes.UnknownEndpoint, "unknown endpoint"), StatusCodes.Status404NotFound);

    /// <summary>
    /// The reply in one piece with its length: headers and body leave in one write, where a body streamed
    /// without a length would go out in chunks and take a second write to end.
    /// </summary>
    public static Task WriteAsync(HttpContext http, Envelope envelope, int status = StatusCodes.Status200OK)
    {
        var response = http.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        var buffer = ReplyBuffer.Take();
        try
        {
            JsonSerializer.Serialize(buffer.Json, envelope, Json);
            buffer.Json.Flush();
            response.ContentLength = buffer.Bytes.WrittenCount;
            response.BodyWriter.Write(buffer.Bytes.WrittenSpan);
        }
        finally
        {
            buffer.Return();
        }
        // Kestrel sends what was written when the call ends; a flush here would only add a write.
        return Task.CompletedTask;
    }

    private static async Task RunAsync(HttpContext http, string key, string method, bool token, AbuseLimit? limit, Handler handler)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Envelope envelope;
        try
        {
            if (!string.Equals(http.Request.Method, method, StringComparison.OrdinalIgnoreCase))
                throw new RefusalException(ResultCodes.WrongMethod, $"this call takes {method}");
            // The client's budget is taken before any work, the account's as soon as the token names it.
            var limiter = limit is null ? null : http.RequestServices.GetRequiredService<AbuseLimiter>();
            limiter?.TakeClient(limit!, AbuseLimits.ClientKey(http));
            LiveSession? session = null;
            var tokens = http.RequestServices.GetRequiredService<TokenService>();
            if (token)
            {
                session = await tokens.FindAsync(http.Request.Headers.Authorization.ToString(), http.RequestAborted) ?? throw TokenService.Refused();
                // The handler's first statement carries the revocation lookup, and a call that refuses for another reason
                // settles it first, so an ended token is always told so. A limited call settles it before the account's
                // budget is taken, so an ended token cannot spend that budget.
                if (session.Owed is { } owed) Storage.PendingCheck.Owe(owed);
                if (limiter is not null) await tokens.SettleAsync(session, http.RequestAborted);
                limiter?.TakeAccount(limit!, session.UserId);
            }
            try
            {
                var fields = method == HttpMethods.Get ? RequestFields.FromQuery(http.Request.Query) : await ReadFormAsync(http);
                var data = await handler(new CallContext(http, key, fields, session));
                if (session is not null) await tokens.SettleAsync(session, http.RequestAborted);
                envelope = Envelope.Ok(data);
            }
            catch (RefusalException) when (session?.Owed is { Settled: false })
            {
                await tokens.SettleAsync(session, http.RequestAborted);
                throw;
            }
        }
        catch (RefusalException refusal)
        {
            envelope = Envelope.Refused(refusal.Code, refusal.Message);
        }
        catch (BadHttpRequestException bad)
        {
            envelope = Envelope.Refused(ResultCodes.BadInput, bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "request body is too large" : "malformed request");
        }
        catch (Exception gone) when (gone is Microsoft.AspNetCore.Connections.ConnectionResetException || http.RequestAborted.IsCancellationRequested)
        {
            // The client reset or closed the connection (the reset can reach a read before the abort is signalled):
            // nobody is left to answer and nothing is wrong here. Aborting tells Kestrel so, or it would try to drain
            // the broken body and log that as an error.
            Logger(http).LogDebug("call {Path} ended by its client: {Type}", http.Request.Path.Value, gone.GetType().Name);
            Metrics(http).Call(key, "aborted", started);
            http.Abort();
            return;
        }
        catch (Exception fault) when (Storage.StorageFailure.IsUnwritable(fault))
        {
            // A full or read-only disk or database: nothing was changed, the player may try again later.
            http.RequestServices.GetRequiredService<Storage.StorageAlarm>().Report(fault);
            envelope = Envelope.Refused(ResultCodes.Unavailable, StorageRefusal);
        }
        catch (Exception fault) when (Storage.Overload.IsOverload(fault))
        {
            // The database is out of connections or locked up for now: the player may try again, so this is a refusal.
            Logger(http).LogWarning("call {Path} found the database busy: {Type}", http.Request.Path.Value, fault.GetType().FullName);
            envelope = Envelope.Refused(ResultCodes.Unavailable, "the server is busy; try again in a moment");
        }
        catch (Exception fault)
        {
            // The exception type and stack only: messages of storage errors can quote request values.
            Logger(http).LogError("call {Path} failed: {Type}\n{Stack}", http.Request.Path.Value, fault.GetType().FullName, fault.StackTrace);
            Metrics(http).Call(key, ResultCodes.Internal, started);
            await WriteAsync(http, Envelope.Refused(ResultCodes.Internal, "internal error"), StatusCodes.Status500InternalServerError);
            return;
        }
        Metrics(http).Call(key, envelope.Code, started);
        await WriteAsync(http, envelope);
    }

    private static CallMetrics Metrics(HttpContext http) => http.RequestServices.GetRequiredService<CallMetrics>();

    private static ILogger Logger(HttpContext http) => http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Zembo.GameServer.Api");

    private static async Task<RequestFields> ReadFormAsync(HttpContext http)
    {
        var request = http.Request;
        var limit = http.RequestServices.GetRequiredService<Microsoft.Extensions.Options.IOptions<Configuration.SecurityOptions>>().Value.MaxBodyBytes;
        if (request.ContentLength > limit) throw RefusalException.BadInput("request body is too large");
        // A body of unstated length is cut at the limit while it is read.
        var sizeFeature = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (request.ContentLength is null && sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = limit;
        // An empty body is an empty form whatever its stated type: nothing to read.
        if (request.ContentLength == 0) return RequestFields.Empty;
        if (!request.HasFormContentType)
        {
            if (request.ContentLength is null && !request.Headers.ContainsKey("Transfer-Encoding")) return RequestFields.Empty;
            throw RefusalException.BadInput("the body must be a URL-encoded form (application/x-www-form-urlencoded)");
        }
        if (request.ContentType?.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase) == true)
            throw RefusalException.BadInput("the body must be a URL-encoded form (application/x-www-form-urlencoded)");
        try
        {
            return RequestFields.FromForm(await request.ReadFormAsync(http.RequestAborted));
        }
        catch (InvalidDataException)
        {
            throw RefusalException.BadInput("request body is too large or malformed");
        }
    }
}
