using Zembo.Engine.Platform;

namespace Zembo.Game.Tests.Support;

/// <summary>
/// An HTTP port that keeps every request started through it, so a test can run frames until all
/// replies have landed instead of guessing how many frames a loopback round trip takes.
/// </summary>
public sealed class TrackedHttpPort(IHttpPort inner) : IHttpPort, IDisposable
{
    private readonly List<HttpRequestOperation> _started = [];

    public TimeSpan Timeout
    {
        get => inner.Timeout;
        set => inner.Timeout = value;
    }

    /// <summary>Requests started and not yet ended (operations change on the main thread only, so this is exact between frames).</summary>
    public int Pending => _started.Count(o => !o.IsDone);

    public int Started => _started.Count;

    public HttpRequestOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) => Keep(inner.Get(url, headers));

    public HttpRequestOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Keep(inner.PostForm(url, fields, headers));

    public HttpRequestOperation GetTexture(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) => Keep(inner.GetTexture(url, headers));

    public void Dispose() => (inner as IDisposable)?.Dispose();

    private HttpRequestOperation Keep(HttpRequestOperation operation)
    {
        _started.Add(operation);
        return operation;
    }
}
