/*
 * Sends malformed, out-of-range and oversized requests and expects a refusal for each. The
 * table-driven case compares a snapshot of the server from before and after the call, so a refusal
 * that still wrote something fails. The other case builds bodies that the plain field list can't
 * express: chunked, JSON and repeated fields.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

public class BadInputTests
{
    /// <summary>
    /// Each row holds the route, the HTTP method and the fields as a flat list of alternating names
    /// and values. An empty list sends no fields at all. The last row joins 500 ids into one value,
    /// "0,1,...,499".
    /// </summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "game:setUsingZembo", "POST", [] },
        { "game:setUsingZembo", "POST", ["zembo", "1 OR 1=1"] },
        { "game:setUsingZembo", "POST", ["zembo", "999999"] },
        { "tasks:records", "GET", ["taskId", "abc", "pageStart", "0", "pageSize", "500"] },
        { "tasks:records", "GET", ["taskId", "1", "pageStart", "-1", "pageSize", "500"] },
        { "tasks:records", "GET", ["taskId", "1", "pageStart", "0", "pageSize", "99999999999999999999999"] },
        { "tasks:do", "POST", ["taskId", "77"] },
        { "tasks:do", "POST", ["taskId", "1'; DELETE FROM users;--"] },
        { "product:buy", "GET", ["productId", "../../etc/passwd"] },
        { "product:buy", "GET", [] },
        { "assets:exchangeRate", "GET", ["from", "BTC", "to", "USDC"] },
        { "assets:exchangeRate", "GET", ["from", "USDC", "to", "USDC"] },
        { "assets:exchange", "POST", ["from", "ZUQ", "amount", "1", "to", "DOGE"] },
        { "withdraw:queryFee", "GET", ["asset", "ZUQ", "amount", "1"] },
        { "withdraw:apply", "POST", ["asset", "USDC", "amount", "0.2"] },
        { "user:setAvatar", "POST", ["avatarId", "<script>alert(1)</script>"] },
        { "user:modifyName", "POST", ["name", ""] },
        { "user:modifyName", "POST", ["name", "bad\u0001name"] },
        { "user:modifyName", "POST", ["name", "two\nlines"] },
        { "user:modifyName", "POST", ["name", "tab\tbed"] },
        { "user:modifyName", "POST", ["name", "a-name-that-is-much-longer-than-thirty-two-characters"] },
        { "user:sendVerifyCode", "GET", ["email", "not an address", "type", "BindEmail"] },
        { "user:sendVerifyCode", "GET", ["email", "a@b.c", "type", "Spam"] },
        { "user:bindEmail", "POST", ["email", "a@b.c", "code", "000000"] },
        { "user:emailLogin", "POST", ["email", "a@b.c", "code", "000000"] },
        { "game:vpnConfig", "GET", ["key", "missing"] },
        { "withdraw:userRecords", "GET", ["ids", string.Join(",", Enumerable.Range(0, 500))] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_input_gets_a_clear_refusal_and_changes_nothing(string key, string method, string[] flat)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // Taken after the registration, so that the player's own rows are in both snapshots and
        // the bad call is the only thing between them.
        var before = await Snapshot.TakeAsync(server);

        // Pairs up the flat list: ["taskId", "1", "pageStart", "-1"] has length 4 and gives
        // (taskId, 1) and (pageStart, -1). An odd element at the end would be dropped silently, so
        // rows need an even count. The email login goes without a token, as its caller has not
        // signed in yet.
        var fields = Enumerable.Range(0, flat.Length / 2).Select(i => (flat[2 * i], flat[2 * i + 1])).ToArray();
        (await server.CallAsync(key, method, key == "user:emailLogin" ? null : player.Token, fields)).Refused();

        Assert.Equal(before, await Snapshot.TakeAsync(server));
    }

    [Fact]
    public async Task Oversized_and_foreign_bodies_are_refused_without_a_server_error()
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();

        (await server.PostAsync("user:modifyName", player.Token, ("name", new string('a', 100_000)))).Refused("SD001");

        // A form sent in chunks, without a stated length, is cut at the limit while it is read.
        var chunked = new StreamContent(new MemoryStream(System.Text.Encoding.ASCII.GetBytes("name=" + new string('b', 100_000))));
        // StreamContent sets no content type of its own, so the body has to be declared a form
        // here.
        chunked.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var unsized = new HttpRequestMessage(HttpMethod.Post, server.Server.RootUrl + "user:modifyName") { Content = chunked };
        // A memory stream knows its length, which would otherwise be sent as Content-Length; this
        // flag makes the client leave it out.
        unsized.Headers.TransferEncodingChunked = true;
        unsized.Headers.TryAddWithoutValidation("authorization", player.Token);
        (await server.SendAsync(unsized)).Refused("SD001");

        // The JSON is well formed, but the other cases give this route its mnemonic as a form
        // field.
        using var json = new HttpRequestMessage(HttpMethod.Post, server.Server.RootUrl + "wallet:login") { Content = new StringContent("{\"mnemonic\":\"x\"}", System.Text.Encoding.UTF8, "application/json") };
        (await server.SendAsync(json)).Refused("SD001");

        // A field given twice has to be refused, not settled by taking the first or the last
        // value.
        var twice = await server.GetAsync("product:buy", player.Token, ("productId", "1"), ("productId", "2"));
        twice.Refused("SD001");
    }
}
