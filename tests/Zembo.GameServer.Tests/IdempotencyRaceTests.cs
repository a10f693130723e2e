using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>
/// Many copies of one money call with one Idempotency-Key at once, as a client retrying while its first try is still
/// on the way would send them: one moves, every copy gets its reply. On SQLite through the one writer; on PostgreSQL
/// spread over three nodes that share nothing but the database, so only the player's lock and the key's row decide.
/// </summary>
public class IdempotencyRaceTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    private const int Copies = 40;

    private static readonly Dictionary<string, string?> Settings = new() { ["Economy:MinSecondsBetweenEarnings"] = "0" };

    [Theory]
    [MemberData(nameof(MoneyCalls.Names), MemberType = typeof(MoneyCalls))]
    public async Task Copies_of_one_keyed_call_at_once_move_once_on_SQLite(string call)
    {
        await using var server = await TestServer.StartAsync(Settings, postgres: false);
        await RaceAsync(server, [server], call);
    }

    [PostgresTheory]
    [MemberData(nameof(MoneyCalls.Names), MemberType = typeof(MoneyCalls))]
    public Task Copies_of_one_keyed_call_at_once_over_three_nodes_move_once(string call) => RaceAsync(cluster.Nodes[0], cluster.Nodes, call);

    private static async Task RaceAsync(TestServer first, TestServer[] nodes, string call)
    {
        var player = await MoneyCalls.PlayerAsync(first);
        var key = MoneyCalls.NewKey();
        // What one call alone leaves behind, made by another player on the same nodes.
        var single = await MoneyCalls.PlayerAsync(first);
        var oneMove = await MoneyCalls.MovesAsync(first, single);
        (await first.SendAsync(single, call, MoneyCalls.NewKey())).Ok();
        var expected = await MoneyCalls.MovesAsync(first, single);

        var replies = await Task.WhenAll(Enumerable.Range(0, Copies).Select(i => nodes[i % nodes.Length].SendAsync(player, call, key)));

        Assert.All(replies, r => Assert.Equal(replies[0].Body, r.Body));
        replies[0].Ok();
        Assert.Equal(1, replies.Count(r => !r.Replayed));
        Assert.NotEqual(oneMove, expected);
        Assert.Equal(Moved(expected), Moved(await MoneyCalls.MovesAsync(first, player)));
        await Conservation.AssertAsync(first);
    }

    /// <summary>The counts of records, and the USDC balance, which unlike ZUQ no level's random earning touched.</summary>
    private static string Moved(string moves) => string.Join(" ", moves.Split(' ').Where(part => !part.StartsWith("ZUQ:", StringComparison.Ordinal)));
}
