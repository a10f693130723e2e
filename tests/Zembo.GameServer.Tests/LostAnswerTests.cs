using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>
/// The answer to a money call is lost on its way back (a proxy passes the request on and resets the connection once
/// the server answers) and the client tries again. Without an Idempotency-Key each try moves again, as it always did
/// (a GET such as product:buy is even tried again by the HTTP client itself); with the key every try after the
/// first gets the first reply, and the store holds one move.
/// </summary>
public class LostAnswerTests
{
    public static TheoryData<string, bool> Cases
    {
        get
        {
            var cases = new TheoryData<string, bool>();
            foreach (var keyed in new[] { true, false })
                foreach (var call in MoneyCalls.Spends) cases.Add(call, keyed);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_retry_after_a_lost_answer_moves_again_only_without_a_key(string name, bool keyed)
    {
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "0" });
        await using var proxy = new AnswerDroppingProxy(server.Server.RootUrl);
        var player = await MoneyCalls.PlayerAsync(server);
        var before = await MoneyCalls.MovesAsync(server, player);
        var call = MoneyCalls.ByName[name];
        var key = keyed ? MoneyCalls.NewKey() : null;
        HttpRequestMessage Request()
        {
            var request = server.Request(call.Key, call.Method, player.Token, call.Fields, proxy.RootUrl);
            if (key is not null) request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
            return request;
        }

        using (var lost = Request()) await Assert.ThrowsAsync<HttpRequestException>(() => AnswerDroppingProxy.SendAsync(server, lost));
        var afterLost = await MoneyCalls.MovesAsync(server, player);
        proxy.DropAnswers = false;
        using var again = Request();
        var retry = await AnswerDroppingProxy.SendAsync(server, again);

        // HttpClient sends a GET again by itself on a reset connection, the header with it: the server saw each attempt.
        if (call.Method == "POST") Assert.Equal(1, proxy.Dropped);
        Assert.Equal(proxy.Dropped + 1, proxy.Connections);
        Assert.NotEqual(before, afterLost); // the server did the work whose answer was lost
        retry.Ok();
        Assert.Equal(keyed, retry.Replayed);
        var records = name switch { "withdraw" => "withdrawals", "exchange" => "exchanges", _ => "orders" };
        var after = await MoneyCalls.MovesAsync(server, player);
        Assert.Contains($"{records}:{(keyed ? 1 : proxy.Connections)}", after);
        if (keyed) Assert.Equal(afterLost, after);
        await Conservation.AssertAsync(server);
    }
}
