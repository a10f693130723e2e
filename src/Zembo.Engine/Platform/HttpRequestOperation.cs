using System.Text;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;

namespace Zembo.Engine.Platform;

/// <summary>
/// One HTTP request as the game sees it: a routine waits on <see cref="IsDone"/>, then reads the
/// outcome. Every property changes on the main thread only (ports deliver the completion through
/// the <see cref="MainThreadQueue"/>). The first completion wins; later ones are ignored, so an
/// aborted or timed-out request stays as it ended.
/// </summary>
public sealed class HttpRequestOperation : IAsyncOperation
{
    private Action? _abort;

    /// <param name="method">"GET" or "POST", for logs and fakes.</param>
    /// <param name="url">The URL as sent, query included.</param>
    public HttpRequestOperation(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when a reply with a 2xx status arrived (and, for textures, decoded).</summary>
    public bool IsSuccess { get; private set; }

    /// <summary>The reply's HTTP status; 0 when no reply arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The reply body as UTF-8 text, for error statuses too; null when no reply arrived.</summary>
    public string? Text { get; private set; }

    public byte[]? ResponseBytes { get; private set; }

    /// <summary>The decoded picture of a texture download.</summary>
    public Sprite? Sprite { get; private set; }

    /// <summary>Why the request did not succeed ("HTTP 404 Not Found", a network or time-out message); null on success.</summary>
    public string? Error { get; private set; }

    public bool IsAborted { get; private set; }

    /// <summary>Raised once, on the main thread, when the operation ends (also by <see cref="Abort"/>).</summary>
    public event Action<HttpRequestOperation>? Completed;

    /// <summary>Stops the request; the operation ends at once as failed with the error "aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        IsAborted = true;
        var abort = _abort;
        Finish(false, 0, null, null, "aborted");
        abort?.Invoke();
    }

    /// <summary>Port side (and fakes): lets <see cref="Abort"/> cancel the transfer.</summary>
    public void SetAbortHandler(Action abort) => _abort = abort;

    /// <summary>Port side (and fakes): a reply arrived. A status outside 2xx makes the operation fail with the body kept.</summary>
    public void Complete(int statusCode, byte[] body, string? reasonPhrase = null, Sprite? sprite = null, string? error = null)
    {
        var ok = statusCode is >= 200 and <= 299 && error is null;
        if (error is null && !ok) error = $"HTTP {statusCode} {reasonPhrase}".TrimEnd();
        Finish(ok, statusCode, body, sprite, error);
    }

    /// <summary>Port side (and fakes): no reply (network failure, time-out).</summary>
    public void Fail(string error) => Finish(false, 0, null, null, error);

    private void Finish(bool success, int statusCode, byte[]? body, Sprite? sprite, string? error)
    {
        if (IsDone) return;
        IsSuccess = success;
        StatusCode = statusCode;
        ResponseBytes = body;
        Text = body is null ? null : DecodeText(body);
        Sprite = sprite;
        Error = success ? null : error;
        _abort = null;
        IsDone = true;
        Completed?.Invoke(this);
    }

    private static string DecodeText(byte[] body)
    {
        var span = body.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
