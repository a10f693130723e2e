namespace Zembo.Engine.Platform;

/// <summary>
/// HTTP for the game. Each call starts the request at once and returns its operation, which a
/// routine waits on; the outcome lands on the main thread. Headers are sent exactly as given.
/// </summary>
public interface IHttpPort
{
    /// <summary>How long a request may take in all before it ends as failed. Default 30 s; <see cref="Timeout.InfiniteTimeSpan"/> waits forever.</summary>
    TimeSpan Timeout { get; set; }

    HttpRequestOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null);

    /// <summary>POSTs the fields as application/x-www-form-urlencoded, in the given order. No fields post an empty body.</summary>
    HttpRequestOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IEnumerable<KeyValuePair<string, string>>? headers = null);

    /// <summary>Downloads a PNG or JPEG and decodes it into <see cref="HttpRequestOperation.Sprite"/>.</summary>
    HttpRequestOperation GetTexture(string url, IEnumerable<KeyValuePair<string, string>>? headers = null);
}
