using System.Net;
using StbImageSharp;
using Zembo.Engine.Resources;

namespace Zembo.Engine.Platform;

/// <summary>
/// <see cref="IHttpPort"/> over one shared <see cref="HttpClient"/>. Transfers and image decoding
/// run off the main thread; each outcome is posted to the <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class HttpClientPort : IHttpPort, IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _mainThread;

    public HttpClientPort(MainThreadQueue mainThread, HttpMessageHandler? handler = null)
    {
        _mainThread = mainThread;
        handler ??= new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Re-resolve server names now and then instead of pinning one address for the whole run.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The per-request time-out below governs; the client's own would cut long downloads at 100 s.
        _client = new HttpClient(handler, disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }

    /// <summary>Replies larger than this fail instead of filling memory.</summary>
    public const int MaxResponseBytes = 64 * 1024 * 1024;

    private static readonly System.Buffers.SearchValues<char> LineBreaks = System.Buffers.SearchValues.Create("\r\n\0");

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public HttpRequestOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Send(HttpMethod.Get, url, null, headers, decodeImage: false);

    public HttpRequestOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields ?? []), headers, decodeImage: false);

    public HttpRequestOperation GetTexture(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Send(HttpMethod.Get, url, null, headers, decodeImage: true);

    public void Dispose() => _client.Dispose();

    private HttpRequestOperation Send(HttpMethod method, string url, HttpContent? content, IEnumerable<KeyValuePair<string, string>>? headers, bool decodeImage)
    {
        var operation = new HttpRequestOperation(method.Method, url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Like any other failure, a bad URL reaches the caller as a failed operation on the main thread.
            content?.Dispose();
            _mainThread.Post(() => operation.Fail($"not an http or https URL: {url}"));
            return operation;
        }

        var request = new HttpRequestMessage(method, uri) { Content = content };
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                // Unvalidated headers would carry a line break onto the wire as an extra header of the
                // sender's choosing; refuse the request (the value may be a token, so it is not echoed).
                if (name.AsSpan().IndexOfAny(LineBreaks) >= 0 || value.AsSpan().IndexOfAny(LineBreaks) >= 0)
                {
                    request.Dispose();
                    _mainThread.Post(() => operation.Fail($"HTTP header '{name.ReplaceLineEndings(" ")}' holds a line break; request not sent"));
                    return operation;
                }
                // Raw values (a bare token in "authorization") must go out unchanged, so no validation.
                if (!request.Headers.TryAddWithoutValidation(name, value) && request.Content?.Headers.TryAddWithoutValidation(name, value) != true)
                    Log.Warning($"HTTP header '{name}' cannot be set on a {request.Method} request; left out");
            }
        }

        var cancel = new CancellationTokenSource();
        var timeout = Timeout;
        if (timeout != System.Threading.Timeout.InfiniteTimeSpan) cancel.CancelAfter(timeout);
        operation.SetAbortHandler(() => { try { cancel.Cancel(); } catch (ObjectDisposedException) { } });

        _ = Task.Run(() => RunAsync(operation, request, decodeImage, timeout, cancel));
        return operation;
    }

    private async Task RunAsync(HttpRequestOperation operation, HttpRequestMessage request, bool decodeImage, TimeSpan timeout, CancellationTokenSource cancel)
    {
        Action outcome;
        try
        {
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var reason = response.ReasonPhrase;

            Sprite? sprite = null;
            string? error = null;
            if (decodeImage && response.IsSuccessStatusCode)
            {
                sprite = TryDecodeImage(request.RequestUri?.OriginalString ?? "", body, out error);
            }
            outcome = () => operation.Complete(status, body, reason, sprite, error);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            var message = operation.IsAborted ? "aborted" : $"request timed out after {timeout.TotalSeconds:0.###} s";
            outcome = () => operation.Fail(message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or OperationCanceledException)
        {
            var message = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
            outcome = () => operation.Fail(message);
        }
        finally
        {
            request.Dispose();
            cancel.Dispose();
        }

        _mainThread.Post(outcome);
    }

    private static Sprite? TryDecodeImage(string name, byte[] body, out string? error)
    {
        try
        {
            var image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
            error = null;
            return new Sprite(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) // the decoder reports malformed files with assorted exception types
        {
            error = "the download is not a PNG or JPEG picture: " + e.Message;
            return null;
        }
    }
}
