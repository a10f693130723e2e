using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Abuse;

/// <summary>Many clients, each from a loopback address of its own (127.0.0.0/8 all reaches this machine), and accounts for them.</summary>
internal static class Attackers
{
    /// <summary><paramref name="count"/> distinct loopback addresses from 127.<paramref name="block"/>.0.1 on, 250 to a /24.</summary>
    public static IEnumerable<string> Addresses(int block, int count) =>
        Enumerable.Range(0, count).Select(i => $"127.{block}.{i / 250}.{i % 250 + 1}");

    /// <summary>Accounts opened inside the server, so the limits under test are not spent on making them.</summary>
    public static async Task<List<Player>> AccountsAsync(TestServer server, int count)
    {
        var accounts = new Player[count];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
        {
            var opened = await server.Service<Economy.AccountService>().CreateAsync(1011, "DE", "+01:00", registration: null, ct);
            accounts[i] = new Player(opened.Session.Token, opened.User.Id, opened.Words, opened.Address);
        });
        return [.. accounts];
    }

    /// <summary>Runs <paramref name="work"/> once per address, each with a client bound to it, many at once.</summary>
    public static Task FromEachAsync(IEnumerable<string> addresses, Func<HttpClient, int, Task> work, int parallel = 32) =>
        Parallel.ForEachAsync(addresses.Select((a, i) => (a, i)), new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (item, _) =>
        {
            using var client = TestServer.ClientFrom(item.a);
            await work(client, item.i);
        });
}
