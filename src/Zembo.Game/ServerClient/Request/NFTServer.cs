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
        Run(() => Ports.Http.Get(UrlQuery.Append(url, datas), Headers(token)), callback);

    /// <summary>A POST of the fields as a URL-encoded form to <paramref name="url"/>; not started.</summary>
    public IEnumerator<Wait> Post(string url, IReadOnlyList<KeyValuePair<string, string>>? datas, Action<string?> callback, string? token) =>
        Run(() => Ports.Http.PostForm(url, datas ?? [], Headers(token)), callback);

    /// <summary>SHA-256 of the UTF-8 text as 64 lower-case hexadecimal digits.</summary>
    public static string GetSHA256HashFromString(string strData) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(strData)));

    /// <summary>
    /// Tells the player, on whatever screen is up, that a request found no server; the screens set it at
    /// start-up, since this class opens no panel of its own.
    /// </summary>
    public static Action Unreachable { get; set; } = () => { };

    private static KeyValuePair<string, string>[]? Headers(string? token) =>
        token is null ? null : [new("authorization", token)];

    private static IEnumerator<Wait> Run(Func<HttpRequestOperation> send, Action<string?> callback)
    {
        var request = send();
        try
        {
            yield return Wait.For(request);
            if (!request.IsSuccess)
            {
                Log.Error(request.Url + "\n" + request.Error);
                Unreachable();
                callback(null);
            }
            else
            {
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
