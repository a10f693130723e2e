/*
 * Sends money calls to a test server and compares both the replies and what the store holds before
 * and after. A reply's Replayed flag tells a kept answer from a fresh one, Snapshot compares the
 * state of the server, and MoneyCalls.MovesAsync gives one player's balances and record counts as
 * text. The usual path is a funded player, a first call with a key, a reading of the state, then a
 * repeat that must leave that reading unchanged. FlakyChain wraps the ledger chain to break one
 * withdrawal midway, and the server's clock is moved by hand to let keys expire.
 */
using Microsoft.Data.Sqlite;
using Zembo.GameServer.Api;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>
/// Money calls with an Idempotency-Key: the first call moves and its reply is kept with the key; a repeat gets that
/// reply and moves nothing, whatever the first answer was.
/// </summary>
public class IdempotencyTests
{
    /// <summary>
    /// With no minimum time between earnings, calls sent back to back are not held up by that
    /// interval.
    /// </summary>
    private static readonly Dictionary<string, string?> Settings = new() { ["Economy:MinSecondsBetweenEarnings"] = "0" };

    /// <summary>
    /// Null leaves the choice of database to StartAsync; the PostgreSQL twin below passes true.
    /// </summary>
    [Theory]
    [MemberData(nameof(MoneyCalls.Names), MemberType = typeof(MoneyCalls))]
    public Task A_repeat_of_a_key_gets_the_first_reply_and_moves_nothing(string call) => RepeatAsync(call, postgres: null);

    [PostgresTheory]
    [MemberData(nameof(MoneyCalls.Names), MemberType = typeof(MoneyCalls))]
    public Task A_repeat_of_a_key_gets_the_first_reply_and_moves_nothing_on_postgres(string call) => RepeatAsync(call, postgres: true);

    private static async Task RepeatAsync(string call, bool? postgres)
    {
        await using var server = await TestServer.StartAsync(Settings, postgres: postgres);
        var player = await MoneyCalls.PlayerAsync(server);
        var key = MoneyCalls.NewKey();

        var first = await server.SendAsync(player, call, key);
        first.Ok();
        // Taken after the first call, so it already holds that call's effects, and any later
        // difference comes from the repeat.
        var after = await Snapshot.TakeAsync(server);
        var again = await server.SendAsync(player, call, key);

        Assert.Equal((200, first.Body, false, true), (again.Status, again.Body, first.Replayed, again.Replayed));
        Assert.Equal(after, await Snapshot.TakeAsync(server));
        // A new key is a new intent: it is answered afresh (a second purchase, or the refusal of a potion cooling down).
        var other = await server.SendAsync(player, call, MoneyCalls.NewKey());
        Assert.False(other.Replayed);
        // The state must differ even where the new key's answer is a refusal, which fits refusals
        // being kept with their key too.
        Assert.NotEqual(after, await Snapshot.TakeAsync(server));
        await Conservation.AssertAsync(server);
    }

    [Fact]
    public async Task A_key_sent_again_with_other_fields_or_to_another_call_is_refused_and_moves_nothing()
    {
        await using var server = await TestServer.StartAsync(Settings);
        var player = await MoneyCalls.PlayerAsync(server);
        var key = MoneyCalls.NewKey();
        var first = (await server.CallOnceAsync("withdraw:apply", "POST", player.Token, key, ("asset", "USDC"), ("amount", "2"))).Body;
        var after = await MoneyCalls.MovesAsync(server, player);

        // The same amount written otherwise is the same request.
        var same = await server.CallOnceAsync("withdraw:apply", "POST", player.Token, key, ("asset", "usdc"), ("amount", "2.000"));
        // Equal bodies alone could come from a second withdrawal that answers alike; Replayed
        // shows that the kept reply was used.
        Assert.Equal((first, true), (same.Body, same.Replayed));
        (await server.CallOnceAsync("withdraw:apply", "POST", player.Token, key, ("asset", "USDC"), ("amount", "3"))).Refused(ResultCodes.KeyReused);
        (await server.CallOnceAsync("assets:exchange", "POST", player.Token, key, ("from", "ZUQ"), ("amount", "2"), ("to", "USDC"))).Refused(ResultCodes.KeyReused);
        (await server.CallOnceAsync("product:buy", "GET", player.Token, key.Replace("-", "").ToUpperInvariant(), ("productId", "3"))).Refused(ResultCodes.KeyReused);
        // The three refused calls differ from the first in amount (3 for 2), in the call itself,
        // and in a GET whose key is written without dashes in upper case. That last one is refused
        // as reused, so the spelling does not make it a new key.
        Assert.Equal(after, await MoneyCalls.MovesAsync(server, player));

        // Keys belong to their player: another player's call with the same key is a call of its own.
        var other = await MoneyCalls.PlayerAsync(server);
        // Key and fields are the same as in the first player's call, so only the player differs.
        var theirs = await server.CallOnceAsync("withdraw:apply", "POST", other.Token, key, ("asset", "USDC"), ("amount", "2"));
        Assert.Equal((true, false), (theirs.Success, theirs.Replayed));
        // A funded player starts with 100 USDC, and 2 withdrawn leaves 98.
        Assert.Contains("USDC:98 withdrawals:1", await MoneyCalls.MovesAsync(server, other));
        Assert.Equal(after, await MoneyCalls.MovesAsync(server, player));
    }

    [Fact]
    public async Task A_refusal_the_move_reached_is_kept_for_its_key_and_a_new_key_tries_again()
    {
        await using var server = await TestServer.StartAsync(Settings);
        var player = await server.RegisterAsync();
        var key = MoneyCalls.NewKey();
        (await server.SendAsync(player, "withdraw", key)).Refused(ResultCodes.InsufficientBalance);

        // From here the balance would cover the withdrawal, so a second refusal can only be the
        // kept reply and not a fresh look at the balance.
        await MoneyCalls.FundAsync(server, player, Accounts.Usdc, 100m);
        var again = await server.SendAsync(player, "withdraw", key);

        again.Refused(ResultCodes.InsufficientBalance);
        Assert.True(again.Replayed);
        Assert.Contains("withdrawals:0", await MoneyCalls.MovesAsync(server, player));
        (await server.SendAsync(player, "withdraw", MoneyCalls.NewKey())).Ok();
        Assert.Contains("USDC:98 withdrawals:1", await MoneyCalls.MovesAsync(server, player));
    }

    /// <summary>Faults of the moment in the middle of a withdrawal, after its ledger posting was written.</summary>
    public static TheoryData<string> Transient => ["database busy", "refused for the moment"];

    [Theory]
    [MemberData(nameof(Transient))]
    public async Task A_failure_of_the_moment_is_not_kept_so_a_retry_with_the_key_moves_once(string fault)
    {
        // Made before the server and held by the test, so its count of withdrawals does not depend
        // on how often the server builds an IChain.
        var flaky = new FlakyChain(fault);
        await using var server = await TestServer.StartAsync(Settings, services: s => s.AddSingleton<IChain>(sp => flaky.Over(sp)));
        var player = await MoneyCalls.PlayerAsync(server);
        var before = await MoneyCalls.MovesAsync(server, player);
        var key = MoneyCalls.NewKey();

        (await server.SendAsync(player, "withdraw", key)).Refused(ResultCodes.Unavailable);
        // The posting written before the fault must be rolled back with the rest of the move.
        Assert.Equal(before, await MoneyCalls.MovesAsync(server, player));
        // No row may stay for the key either, or the retry would be answered with the kept failure
        // instead of moving.
        Assert.Equal(0, await server.Service<Database>().ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM idempotency_keys")));

        // This is the second withdrawal to reach the chain, so it goes through. The repeat after
        // it has to be answered from the kept reply.
        var retry = await server.SendAsync(player, "withdraw", key);
        var repeat = await server.SendAsync(player, "withdraw", key);

        Assert.Equal((true, false, retry.Body, true), (retry.Success, retry.Replayed, repeat.Body, repeat.Replayed));
        Assert.Contains("USDC:98 withdrawals:1", await MoneyCalls.MovesAsync(server, player));
        await Conservation.AssertAsync(server);
    }

    /// <summary>The ledger chain, but its first withdrawal fails once it has written its posting.</summary>
    private sealed class FlakyChain(string fault)
    {
        /// <summary>
        /// Kept in the outer class so that all wrappers made by Over share one count, and only the
        /// first withdrawal among them fails.
        /// </summary>
        private int _calls;

        /// <summary>
        /// CreateInstance builds LedgerChain directly from the server's services. Resolving IChain
        /// here instead would lead back to this factory.
        /// </summary>
        public IChain Over(IServiceProvider services) => new Chain(ActivatorUtilities.CreateInstance<LedgerChain>(services), this);

        private sealed class Chain(IChain inner, FlakyChain owner) : IChain
        {
            public ChainInfo Describe() => inner.Describe();
            public Task<IReadOnlyList<WalletBalance>> WalletBalancesAsync(long userId, CancellationToken ct) => inner.WalletBalancesAsync(userId, ct);
            public Task ZemboCreatedAsync(Tx tx, long userId, long zemboId) => inner.ZemboCreatedAsync(tx, userId, zemboId);
            public Task<IReadOnlyDictionary<string, ZemboMint>> MintsAsync(Tx tx, long userId) => inner.MintsAsync(tx, userId);
            public Task<long> SendOutAsync(Tx tx, ChainSend send) => inner.SendOutAsync(tx, send);
            public ChainRecipient CheckRecipient(string checksummed, string sender) => inner.CheckRecipient(checksummed, sender);

            public async Task<long> WithdrawAsync(Tx tx, ChainWithdrawal withdrawal)
            {
                // The inner withdrawal runs first so that its writes are already in the
                // transaction when the fault is thrown. Throwing earlier would leave nothing to
                // roll back and prove less.
                var status = await inner.WithdrawAsync(tx, withdrawal);
                // Increment returns the new count: 1 on the first call, which goes on to throw,
                // and 2 or more later, which returns the real status.
                if (Interlocked.Increment(ref owner._calls) > 1) return status;
                throw owner.Fault();
            }
        }

        /// <summary>
        /// One fault is SQLite's busy error, code 5, and the other is a refusal by the chain. The
        /// test expects both to reach the client as Unavailable.
        /// </summary>
        private Exception Fault() => fault == "database busy"
            ? new SqliteException("database is locked", 5)
            : new RefusalException(ResultCodes.Unavailable, "the chain cannot be reached right now; try again later");
    }

    /// <summary>Both written forms of one 128-bit value, in either case, are one key; nothing else is a key.</summary>
    [Fact]
    public async Task A_key_is_32_hex_digits_or_a_uuid_and_any_other_form_is_refused_before_anything_moves()
    {
        await using var server = await TestServer.StartAsync(Settings);
        var player = await MoneyCalls.PlayerAsync(server);
        var value = Guid.NewGuid();
        var first = await server.SendAsync(player, "withdraw", value.ToString().ToUpperInvariant());
        first.Ok();
        // The first call used the dashed form in upper case. These are the same value without
        // dashes, with spaces around it, and without dashes in upper case.
        foreach (var form in new[] { value.ToString("N"), " " + value.ToString() + " ", value.ToString("N").ToUpperInvariant() })
        {
            var same = await server.SendAsync(player, "withdraw", form);
            Assert.Equal((first.Body, true), (same.Body, same.Replayed));
        }
        var after = await Snapshot.TakeAsync(server);

        var hex = value.ToString("N");
        // Each form misses by a little: 31 or 33 digits, a "g" among 32 characters, braces,
        // underscores, Base64. The one ending in three dashes has 36 characters and four dashes,
        // as a UUID does, but in the wrong places, so checking length and dash count alone would
        // let it through.
        foreach (var bad in new[] { "", "   ", hex[..31], hex + "0", "g" + hex[1..], "{" + value + "}", hex[..8] + "-" + hex[8..12] + hex[12..] + "---",
                     value.ToString().Replace('-', '_'), Convert.ToBase64String(value.ToByteArray()) })
        {
            var refused = await server.SendAsync(player, "withdraw", bad);
            refused.Refused(ResultCodes.BadInput);
            Assert.Equal(IdempotencyKey.FormMessage, refused.Msg);
        }
        // Two well-formed keys on one request leave open which one counts, so the request is
        // refused as bad input.
        using var twice = server.Request("withdraw:apply", "POST", player.Token, [("asset", "USDC"), ("amount", "2")]);
        twice.Headers.TryAddWithoutValidation("Idempotency-Key", [MoneyCalls.NewKey(), MoneyCalls.NewKey()]);
        (await server.SendAsync(twice)).Refused(ResultCodes.BadInput);
        Assert.Equal(after, await Snapshot.TakeAsync(server));
    }

    [Fact]
    public async Task A_key_is_kept_a_day_and_each_kept_reply_drops_a_few_of_those_past_their_day()
    {
        await using var server = await TestServer.StartAsync(Settings);
        var player = await MoneyCalls.PlayerAsync(server);
        var keys = Enumerable.Range(0, 6).Select(_ => MoneyCalls.NewKey()).ToArray();
        foreach (var key in keys) (await server.SendAsync(player, "exchange", key)).Ok();
        // Counts the stored rows whatever their age, so expired keys still show until something
        // deletes them.
        async Task<long?> Kept() => await server.Service<Database>().ReadAsync(tx => tx.LongAsync("SELECT COUNT(*) FROM idempotency_keys"));

        // One second short of a day the key still replays; the two seconds added next put all six
        // keys one second past it.
        server.Clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.True((await server.SendAsync(player, "exchange", keys[0])).Replayed);
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        (await server.SendAsync(player, "exchange", MoneyCalls.NewKey())).Ok();
        // Six old rows and one new, less four dropped, leave 3, so one kept reply clears no more
        // than four expired keys.
        Assert.Equal(6 + 1 - 4, await Kept());
        (await server.SendAsync(player, "exchange", MoneyCalls.NewKey())).Ok();
        // 3 and one new make 4, less the last two expired, leaves the 2 fresh keys. The replay of
        // keys[0] therefore did not extend its life.
        Assert.Equal(2, await Kept());

        // Past its day a key is forgotten, and the same key is a new call.
        var late = await server.SendAsync(player, "exchange", keys[5]);
        Assert.Equal((true, false), (late.Success, late.Replayed));
        // Six exchanges at the start, two with new keys and this late one make 9; the replay added
        // none.
        Assert.Contains("exchanges:9", await MoneyCalls.MovesAsync(server, player));
    }
}
