/*
 * Posts legs straight through the Ledger service inside a database transaction, then reads back
 * the balances and the ledger rows. The table of postings covers accepted and refused cases, and a
 * refused one must leave both untouched. A separate test checks which refusal code a short balance
 * gives.
 */
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>Postings balance per asset, net out per account and never take a player below zero.</summary>
public class LedgerTests
{
    /// <summary>
    /// The tests open neither account beforehand; the balance of both reads as zero until a posting
    /// credits them.
    /// </summary>
    private const string A = "spend:900001";
    private const string B = "spend:900002";

    public static TheoryData<string, string, string?> Postings => new()
    {
        // name, legs (account asset delta), balances after ("A ZUQ/A USDC/B ZUQ"), or null when the posting is refused
        { "a transfer", "R ZUQ -5, A ZUQ 5", "5/0/0" },
        { "two legs on one account net out", "R ZUQ -7, A ZUQ 10, A ZUQ -3", "7/0/0" },
        { "two assets, each balanced", "R ZUQ -2, B ZUQ 2, R USDC -1.5, A USDC 1.5", "0/1.5/2" },
        { "not balanced", "R ZUQ -5, A ZUQ 4", null },
        { "one asset of two not balanced", "R ZUQ -2, B ZUQ 2, A USDC 1", null },
        { "a player below zero", "A ZUQ -1, B ZUQ 1", null },
        { "a player below zero after a credit to another", "R ZUQ -1, B ZUQ 2, A ZUQ -1", null },
    };

    [Theory]
    [MemberData(nameof(Postings))]
    public async Task A_posting_moves_exactly_its_legs_or_nothing(string name, string written, string? after)
    {
        // Turns "R ZUQ -5" into a leg of -5 ZUQ on the rewards account. A letter other than R or A
        // stands for account B.
        var legs = written.Split(", ").Select(l => l.Split(' ')).Select(p => new Leg(p[0] switch { "R" => Accounts.Rewards, "A" => A, _ => B }, p[1],
            decimal.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        await using var server = await TestServer.StartAsync();
        var db = server.Service<Database>();
        var ledger = server.Service<Ledger>();
        // The posting starts here and is awaited below, so one call serves both the accepted and
        // the refused cases.
        var posting = db.InTransactionAsync(tx => ledger.PostAsync(tx, "test", legs));
        // Unbalanced legs and a short balance need not fail with the same exception type, so any
        // exception passes; the exact code for a short balance is checked in the test below.
        if (after is null) await Assert.ThrowsAnyAsync<Exception>(() => posting);
        else await posting;

        var balances = await db.ReadAsync(async tx =>
            $"{N((await Ledger.BalanceAsync(tx, A, "ZUQ")).Balance)}/{N((await Ledger.BalanceAsync(tx, A, "USDC")).Balance)}/{N((await Ledger.BalanceAsync(tx, B, "ZUQ")).Balance)}");
        // The case name is part of both tuples so that a failure message says which posting went
        // wrong. A refused posting leaves "0/0/0".
        Assert.Equal((name, after ?? "0/0/0"), (name, balances));
        // Legs are stored one row apiece even where they net out in the balance: "R -7, A 10, A
        // -3" leaves A at 7 but writes three rows.
        var rows = await db.ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM ledger WHERE kind = 'test'"));
        Assert.Equal((name, after is null ? 0 : legs.Length), (name, (int)rows!));
        await Conservation.AssertAsync(server);
    }

    /// <summary>
    /// Drops trailing zeros, so a balance compares as "1.5" however many decimals its stored value
    /// carries.
    /// </summary>
    private static string N(decimal value) => value.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_refusal_for_a_short_balance_says_so()
    {
        await using var server = await TestServer.StartAsync();
        // The legs of this transfer balance, so the empty account A is the sole reason to refuse
        // it.
        var refusal = await Assert.ThrowsAsync<RefusalException>(() => server.Service<Database>().InTransactionAsync(tx =>
            server.Service<Ledger>().TransferAsync(tx, "test", A, B, "USDC", 1m)));
        Assert.Equal(ResultCodes.InsufficientBalance, refusal.Code);
    }
}
