/*
 * Opens batches of wallet accounts over HTTP and sends single authorised calls for the benchmarks.
 * OpenAsync logs in new mnemonics from parallel loops and keeps the words, token and user id of
 * each, and OkAsync later sends that token and turns an unsuccessful reply into an exception.
 */
using System.Text.Json.Nodes;

namespace Zembo.Bench.Server;

internal sealed record Player(string Words, string Token, long UserId);

/// <summary>Opening accounts over the API, as players do: fresh words logged in, so each is a wallet of its own.</summary>
internal static class Players
{
    /// <summary>
    /// At most 32 loops run at once, fewer for a small count, and a count of zero gives an empty
    /// list.
    /// </summary>
    public static async Task<List<Player>> OpenAsync(HttpClient http, string rootUrl, int count)
    {
        var players = new Player[count];
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, Math.Min(count, 32)).Select(async _ =>
        {
            // The shared counter starts at -1, so the first claim is index 0. Each index goes to
            // one loop only, so the array needs no lock.
            for (var i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                BenchStop.ThrowIfRequested();
                var words = Zembo.GameServer.Wallets.WalletKeys.NewMnemonic();
                using var form = new FormUrlEncodedContent([new KeyValuePair<string, string>("mnemonic", words)]);
                using var reply = await http.PostAsync(rootUrl + "wallet:login", form);
                var data = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["data"]
                           ?? throw new InvalidOperationException("wallet:login refused while opening players");
                players[i] = new Player(words, data["token"]!.GetValue<string>(), data["userId"]!.GetValue<long>());
            }
        }));
        return players.ToList();
    }

    /// <summary>Sends one call and returns the body; throws unless the envelope says success.</summary>
    public static async Task<string> OkAsync(HttpClient http, HttpMethod method, string url, string token)
    {
        BenchStop.ThrowIfRequested();
        using var request = new HttpRequestMessage(method, url);
        request.Headers.TryAddWithoutValidation("authorization", token);
        if (method == HttpMethod.Post) request.Content = new FormUrlEncodedContent([]);
        using var reply = await http.SendAsync(request);
        var body = await reply.Content.ReadAsStringAsync();
        // Success is an exact text match, so a body with a space after the colon would count as a
        // failure.
        return body.Contains("\"success\":true", StringComparison.Ordinal) ? body : throw new InvalidOperationException($"{url}: {body}");
    }
}
