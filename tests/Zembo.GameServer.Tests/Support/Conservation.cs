using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests.Support;

/// <summary>The ledger's invariants: every entry balances, balances are the sums of their rows, no player account is negative.</summary>
public static class Conservation
{
    public static async Task AssertAsync(TestServer server)
    {
        var db = server.Service<Database>();
        var legs = await db.ReadAsync(tx => tx.ListAsync("SELECT entry, account, asset, amount FROM ledger",
            r => (Entry: r.Text("entry"), Account: r.Text("account"), Asset: r.Text("asset"), Amount: r.Decimal("amount"))));
        var accounts = await db.ReadAsync(tx => tx.ListAsync("SELECT account, asset, balance FROM accounts",
            r => (Account: r.Text("account"), Asset: r.Text("asset"), Balance: r.Decimal("balance"))));

        foreach (var entry in legs.GroupBy(l => (l.Entry, l.Asset)))
            Assert.True(entry.Sum(l => l.Amount) == 0m, $"entry {entry.Key} does not balance");
        foreach (var asset in accounts.GroupBy(a => a.Asset))
            Assert.Equal(0m, asset.Sum(a => a.Balance));
        foreach (var account in accounts)
        {
            var sum = legs.Where(l => l.Account == account.Account && l.Asset == account.Asset).Sum(l => l.Amount);
            Assert.Equal(sum, account.Balance);
            if (!account.Account.StartsWith("system:", StringComparison.Ordinal)) Assert.True(account.Balance >= 0, $"{account.Account} {account.Asset} is negative");
        }
    }
}
