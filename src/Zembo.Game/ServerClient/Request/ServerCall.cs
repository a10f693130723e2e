using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.ServerClient.Request;

namespace NFT.API;

/// <summary>
/// The call pattern every family shares: pick the runner, attach the token on token calls, run the
/// request, decode the body and hand the result (or null) to the caller once.
/// </summary>
internal static class ServerCall
{
    public static void Get<T>(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, bool token, Action<T?>? callback, Component? mono,
        Action<T, string>? onSuccess = null, Action<string?>? onBody = null, string? idempotencyKey = null) where T : class, IServerResult =>
        Send(post: false, url, fields, token, callback, mono, onSuccess, onBody, idempotencyKey);

    public static void Post<T>(string url, IReadOnlyList<KeyValuePair<string, string>>? fields, bool token, Action<T?>? callback, Component? mono,
        Action<T, string>? onSuccess = null, string? idempotencyKey = null) where T : class, IServerResult =>
        Send(post: true, url, fields, token, callback, mono, onSuccess, onBody: null, idempotencyKey);

    private static void Send<T>(bool post, string url, IReadOnlyList<KeyValuePair<string, string>>? fields, bool token, Action<T?>? callback, Component? mono,
        Action<T, string>? onSuccess, Action<string?>? onBody, string? idempotencyKey) where T : class, IServerResult
    {
        var server = NFTServer.Instance;
        var runner = mono ?? server;
        // Without a login record a token call goes out bare and the server refuses it.
        var tokenText = token ? server.LoginData?.token : null;

        void Complete(string? body)
        {
            onBody?.Invoke(body);
            var result = Decode<T>(body);
            if (result is { Succeeded: true }) onSuccess?.Invoke(result, body!);
            callback?.Invoke(result);
        }

        var headers = NFTServer.Headers(tokenText, idempotencyKey);
        runner.StartRoutine(post ? server.PostWith(url, fields, Complete, headers) : server.GetWith(url, fields, Complete, headers));
    }

    /// <summary>The reply as its record; null for an empty body or one that does not fit the record.</summary>
    internal static T? Decode<T>(string? body) where T : class
    {
        if (string.IsNullOrEmpty(body)) return null;
        if (JsonMapper.TryFromJson<T>(body, out var result, out var error)) return result;
        Log.Error($"server reply does not fit {typeof(T).Name}: {error}");
        return null;
    }
}
