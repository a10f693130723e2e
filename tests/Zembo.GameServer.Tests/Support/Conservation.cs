using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// The ledger's invariants: every entry balances, each player balance row is the sum of its ledger rows
/// and is not negative, and player balances plus the system accounts' ledger rows sum to zero per asset.
/// </summary>
public static class Conservation
{
    public static Task AssertAsync(TestServer server) => AssertAsync(server.Service<Database>());

    internal static async Task AssertAsync(Database db)
    {
        var legs = await db.ReadAsync(tx => tx.ListAsync("SELECT entry, account, asset, amount FROM ledger",
            r => (Entry: r.Text("entry"), Account: r.Text("account"), Asset: r.Text("asset"), Amount: r.Decimal("amount"))));
        var accounts = await db.ReadAsync(tx => tx.ListAsync("SELECT account, asset, balance FROM accounts",
            r => (Account: r.Text("account"), Asset: r.Text("asset"), Balance: r.Decimal("balance"))));

        foreach (var entry in legs.GroupBy(l => (l.Entry, l.Asset)))
            Assert.True(entry.Sum(l => l.Amount) == 0m, $"entry {entry.Key} does not balance");
        Assert.DoesNotContain(accounts, a => a.Account.StartsWith("system:", StringComparison.Ordinal));
        foreach (var asset in legs.Select(l => l.Asset).Distinct())
        {
            var system = legs.Where(l => l.Asset == asset && l.Account.StartsWith("system:", StringComparison.Ordinal)).Sum(l => l.Amount);
            Assert.Equal(0m, accounts.Where(a => a.Asset == asset).Sum(a => a.Balance) + system);
        }
        foreach (var account in legs.Where(l => !l.Account.StartsWith("system:", StringComparison.Ordinal)).Select(l => (l.Account, l.Asset)).Distinct())
        {
            var sum = legs.Where(l => (l.Account, l.Asset) == account).Sum(l => l.Amount);
            var row = accounts.Single(a => (a.Account, a.Asset) == account);
            Assert.Equal(sum, row.Balance);
            Assert.True(row.Balance >= 0, $"{account} is negative");
        }
    }
}
