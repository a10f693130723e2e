using System.Security.Cryptography;
using System.Text;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.App;

namespace Zembo.Game.ServerClient.Request;

/// <summary>
/// The one place that speaks HTTP to the game server, and the holder of the login state. Each request
/// is a waiting routine of its own; the component that runs it decides how long it may live.
/// </summary>
public partial class NFTServer : MonoSingleton<NFTServer>
{
    /// <summary>A GET of <paramref name="url"/> with the fields as its query; not started.</summary>
    public IEnumerator<Wait> Get(string url, IReadOnlyList<KeyValuePair<string, string>>? datas, Action<string?> callback, string? token) =>
        GetWith(url, datas, callback, Headers(token, null));

    /// <summary>A POST of the fields as a URL-encoded form to <paramref name="url"/>; not started.</summary>
    public IEnumerator<Wait> Post(string url, IReadOnlyList<KeyValuePair<string, string>>? datas, Action<string?> callback, string? token) =>
        PostWith(url, datas, callback, Headers(token, null));

    internal IEnumerator<Wait> GetWith(string url, IReadOnlyList<KeyValuePair<string, string>>? datas, Action<string?> callback, KeyValuePair<string, string>[]? headers) =>
        Run(() => Ports.Http.Get(UrlQuery.Append(url, datas), headers), callback);

    internal IEnumerator<Wait> PostWith(string url, IReadOnlyList<KeyValuePair<string, string>>? datas, Action<string?> callback, KeyValuePair<string, string>[]? headers) =>
        Run(() => Ports.Http.PostForm(url, datas ?? [], headers), callback);

    /// <summary>The header that makes a money call safe to send again: the server moves the money once per key.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    /// <summary>SHA-256 of the UTF-8 text as 64 lower-case hexadecimal digits.</summary>
    public static string GetSHA256HashFromString(string strData) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(strData)));

    /// <summary>
    /// Tells the player, on whatever screen is up, that a request found no server (no answer at all: refused,
    /// dropped or timed out); the screens set it at start-up, since this class opens no panel of its own.
    /// </summary>
    public static Action Unreachable { get; set; } = () => { };

    /// <summary>Tells the screens that a request got an answer from the server, so an offline notice can go.</summary>
    public static Action Reached { get; set; } = () => { };

    internal static KeyValuePair<string, string>[]? Headers(string? token, string? idempotencyKey)
    {
        if (token is null && idempotencyKey is null) return null;
        var headers = new List<KeyValuePair<string, string>>(2);
        if (token is not null) headers.Add(new("authorization", token));
        if (idempotencyKey is not null) headers.Add(new(IdempotencyHeader, idempotencyKey));
        return [.. headers];
    }

    private static IEnumerator<Wait> Run(Func<HttpRequestOperation> send, Action<string?> callback)
    {
        var request = send();
        try
        {
            yield return Wait.For(request);
            if (!request.IsSuccess)
            {
                Log.Error(request.Url + "\n" + request.Error);
                // An HTTP status means a server answered, if badly; only no answer at all is "unreachable".
                if (request.StatusCode == 0) Unreachable();
                else Reached();
                callback(null);
            }
            else
            {
                Reached();
                callback(request.Text);
            }
        }
        finally
        {
            // A routine stopped with its owner must not leave the transfer running.
            if (!request.IsDone) request.Abort();
        }
    }
}
