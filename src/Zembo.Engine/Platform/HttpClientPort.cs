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

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public HttpRequestOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Send(new HttpRequestMessage(HttpMethod.Get, url), headers, decodeImage: false);

    public HttpRequestOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new FormUrlEncodedContent(fields ?? []),
        };
        return Send(request, headers, decodeImage: false);
    }

    public HttpRequestOperation GetTexture(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Send(new HttpRequestMessage(HttpMethod.Get, url), headers, decodeImage: true);

    public void Dispose() => _client.Dispose();

    private HttpRequestOperation Send(HttpRequestMessage request, IEnumerable<KeyValuePair<string, string>>? headers, bool decodeImage)
    {
        var operation = new HttpRequestOperation(request.Method.Method, request.RequestUri?.OriginalString ?? "");
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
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
