using System.Text;
using Zembo.Engine.Platform;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>
/// An HTTP port whose requests wait until the test answers them, so a reply can land at an exact
/// moment of game time.
/// </summary>
public sealed class ScriptedHttp : IHttpPort
{
    private readonly List<(HttpRequestOperation Op, IReadOnlyList<KeyValuePair<string, string>>? Fields)> _requests = [];

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public IReadOnlyList<HttpRequestOperation> Requests => _requests.Select(r => r.Op).ToArray();

    public HttpRequestOperation Get(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) => Add(new HttpRequestOperation("GET", url), null);

    public HttpRequestOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        Add(new HttpRequestOperation("POST", url), fields);

    public HttpRequestOperation GetTexture(string url, IEnumerable<KeyValuePair<string, string>>? headers = null) => Add(new HttpRequestOperation("GET", url), null);

    /// <summary>How many requests went out for the endpoint key (e.g. "wallet:login").</summary>
    public int Count(string key) => _requests.Count(r => KeyOf(r.Op) == key);

    /// <summary>The form field <paramref name="name"/> of the latest request for <paramref name="key"/>.</summary>
    public string? Field(string key, string name) =>
        _requests.LastOrDefault(r => KeyOf(r.Op) == key).Fields?.FirstOrDefault(f => f.Key == name).Value;

    /// <summary>Answers the oldest open request for <paramref name="key"/> with HTTP 200 and <paramref name="body"/>.</summary>
    public void Answer(string key, string body) => Open(key).Complete(200, Encoding.UTF8.GetBytes(body));

    /// <summary>Ends the oldest open request for <paramref name="key"/> as a network failure.</summary>
    public void Fail(string key) => Open(key).Fail("connection refused");

    public bool IsOpen(string key) => _requests.Any(r => KeyOf(r.Op) == key && !r.Op.IsDone);

    private HttpRequestOperation Open(string key) =>
        _requests.First(r => KeyOf(r.Op) == key && !r.Op.IsDone).Op;

    private HttpRequestOperation Add(HttpRequestOperation op, IReadOnlyList<KeyValuePair<string, string>>? fields)
    {
        _requests.Add((op, fields));
        return op;
    }

    private static string KeyOf(HttpRequestOperation op)
    {
        var path = op.Url.Split('?')[0];
        var at = path.IndexOf("/api/v1/", StringComparison.Ordinal);
        return at < 0 ? path : path[(at + "/api/v1/".Length)..];
    }
}
