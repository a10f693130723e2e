/*
 * Exercises sending assets out of a player's own address, from the quote through the send request
 * to the settled record, and the refusals that must leave balances alone. The chain tests first
 * put something on the player's address, by a withdrawal or a minted Zembo, because send-outs
 * spend from there while the 0.5 USDC fee comes from the spending account. SettledAsync then polls
 * the send record until it is no longer pending, and Probe reads the node directly to confirm what
 * the record claims. The last test runs a server with no chain settings, where sending is
 * unavailable.
 */
using System.Numerics;
using Nethereum.Web3.Accounts;
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// Sending USDC or a Zembo from the player's own address to any other: the address is checked by its EIP-55 checksum, the
/// review names the fee and what arrives, the game pays the gas (the player's address never holds ether) and takes its fee
/// in USDC from the spending account, and the History and the records show the transfer.
/// </summary>
public sealed class SendOutTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    private ChainProbe Probe => new(anvil.RpcUrl);

    /// <summary>
    /// A fresh random key each time, so the address starts with no tokens and a balance read from
    /// it later is exactly what the test sent. The key is dropped, as nothing has to be signed for
    /// the receiver.
    /// </summary>
    private static string NewAddress() => new Account(Nethereum.Signer.EthECKey.GenerateKey().GetPrivateKey(), 31337).Address;

    /// <summary>
    /// Follows one USDC send-out through quote, repeated requests, settlement and history, with
    /// both accounts checked to the base unit.
    /// </summary>
    [ChainFact]
    public async Task UsdcSentOutArrivesWhileTheGamePaysTheGasAndTakesItsFee()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        // The withdrawal must settle first, since the send spends tokens already on the player's
        // address: 10 less the 0.5 fee puts 9.5 there and leaves 90 in the spending account.
        await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "10"));
        var friend = NewAddress();

        // Typed in lower case, which carries no checksum: the review gives it back checksummed.
        var quote = (await server.GetAsync("wallet:sendQuote", player.Token, ("to", friend.ToLowerInvariant()), ("asset", "USDC"), ("amount", "4"))).Ok();
        Assert.Equal(friend, quote.Text("to"));
        // The fee is charged beside the amount and not cut from it, so sending 4 delivers 4.
        Assert.Equal(("4", "0.5", "USDC", "4"), (quote.Text("amount"), quote.Text("fee"), quote.Text("feeAsset"), quote.Text("receive")));
        // Sent with an Idempotency-Key and sent again with it, as a client that lost the first answer does: one send-out.
        var key = Guid.NewGuid().ToString();
        var sent = (await SendWithKeyAsync(server, player, key, friend, "4")).Ok();
        var again = await SendWithKeyAsync(server, player, key, friend, "4");
        Assert.Equal(sent.Text("sendId"), again.Ok().Text("sendId"));
        var record = await SettledAsync(server, player, sent.Text("sendId"));
        // The same key once more, now that the send-out has settled: a finished transfer must be
        // answered with its old id too, not started afresh.
        var retried = await SendWithKeyAsync(server, player, key, friend, "4");
        Assert.Equal(sent.Text("sendId"), retried.Ok().Text("sendId"));

        Assert.Equal(WithdrawalStatus.Done, record.Long("status"));
        Assert.Equal("final", record.Text("chainState"));
        // Three requests were made with one key, yet 4 USDC arrived and not 8 or 12.
        Assert.Equal(new BigInteger(4_000_000), await Probe.BalanceOfAsync(usdc, friend));
        // 9.5 - 4 = 5.5: the fee did not touch the tokens on the address.
        Assert.Equal(new BigInteger(5_500_000), await Probe.BalanceOfAsync(usdc, player.Address));
        // No ether was ever put on the player's address, which shows that the gas was paid from
        // elsewhere.
        Assert.Equal(BigInteger.Zero, (await Probe.Web3.Eth.GetBalance.SendRequestAsync(player.Address)).Value);
        // The 90 left after the withdrawal, less one fee of 0.5; a repeat charged again would show
        // 89 or less.
        Assert.Equal(89.5m, await ChainSupport.SpendingUsdcAsync(server, player));
        var receipt = (await Probe.ReceiptAsync(record.Text("txHash")))!;
        Assert.Equal(1, (int)receipt.Status.Value);
        var history = (await server.GetAsync("assets:records", player.Token, ("recordType", "send"), ("pageStart", "0"), ("pageSize", "10"))).Ok();
        var line = history["list"]![0]!;
        Assert.Equal((sent.Text("sendId"), "USDC", "4", "0.5", "4", "done", "to " + friend, record.Text("txHash")),
            (line.Text("recordId"), line.Text("assetsType"), line.Text("amount"), line.Text("fee"), line.Text("toAmount"), line.Text("status"), line.Text("description"),
                line.Text("txHash")));
        await Conservation.AssertAsync(server);
    }

    /// <summary>
    /// Sends a Zembo and repeats the request without an Idempotency-Key, which makes the repeat a
    /// second send-out of the same token and so a conflict.
    /// </summary>
    [ChainFact]
    public async Task AZemboSentOutChangesHandsAndLeavesTheList()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var player = await server.RegisterAsync();
        var (_, _, nft) = await ChainSupport.ContractsAsync(server);
        var zembo = await ChainSupport.MintedZemboAsync(server, player);
        var friend = NewAddress();

        var quote = (await server.GetAsync("wallet:sendQuote", player.Token, ("to", friend), ("asset", "ZEMBO"), ("zembo", zembo.Text("tokenAddress")))).Ok();
        Assert.Equal(("1", "0.5", zembo.Text("tokenAddress")), (quote.Text("receive"), quote.Text("fee"), quote.Text("zembo")));
        // The quote named the Zembo by its token address and the send names it by its id; both
        // forms must find the same one.
        var sent = (await server.PostAsync("wallet:send", player.Token, ("to", friend), ("asset", "ZEMBO"), ("zembo", zembo.Long("id").ToString()))).Ok();
        (await server.PostAsync("wallet:send", player.Token, ("to", friend), ("asset", "ZEMBO"), ("zembo", zembo.Long("id").ToString()))).Refused(ResultCodes.Conflict);

        Assert.Equal(WithdrawalStatus.Done, (await SettledAsync(server, player, sent.Text("sendId"))).Long("status"));
        Assert.Equal(friend, await Probe.OwnerOfAsync(nft, zembo.Long("id")), StringComparer.OrdinalIgnoreCase);
        // The list is polled because it may still show the Zembo for a moment after the send
        // record has settled.
        await ChainProbe.EventuallyAsync(async () => (await server.GetAsync("nfts:myZembos", player.Token)).Ok().AsArray().Count == 0 ? "" : null, "the Zembo to leave");
        // 100 less a single 0.5 fee, so the conflicting second request cost nothing.
        Assert.Equal(99.5m, await ChainSupport.SpendingUsdcAsync(server, player));
    }

    /// <summary>
    /// Tries each bad receiver or amount on both the quote and the send, since a client may call
    /// the send without asking for a quote first.
    /// </summary>
    [ChainFact]
    public async Task ASendOutThatCannotArriveIsRefusedBeforeAnythingMoves()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var player = await server.RegisterAsync();
        var (_, usdc, _) = await ChainSupport.ContractsAsync(server);
        // Leaves 2.5 USDC on the address and 97 in the spending account, which makes the 2.6 tried
        // below just too much.
        await ChainSupport.SettledAsync(server, player, await ChainSupport.WithdrawAsync(server, player, "3"));
        var friend = NewAddress();
        // One letter in the wrong case breaks the checksum, as a typing error would.
        var letter = friend.Select((c, i) => (c, i)).First(p => p.i > 1 && char.IsLetter(p.c)).i;
        var mistyped = friend[..letter] + (char.IsUpper(friend[letter]) ? char.ToLowerInvariant(friend[letter]) : char.ToUpperInvariant(friend[letter])) + friend[(letter + 1)..];
        // In order: a broken checksum, an address too short, the zero address, the player's own
        // address, the token contract itself, and a good address with more than the balance.
        foreach (var (to, amount, code) in new[]
                 {
                     (mistyped, "1", ResultCodes.BadInput), ("0x1234", "1", ResultCodes.BadInput), ("0x0000000000000000000000000000000000000000", "1", ResultCodes.BadInput),
                     (player.Address, "1", ResultCodes.BadInput), (usdc, "1", ResultCodes.BadInput), (friend, "2.6", ResultCodes.InsufficientBalance),
                 })
        {
            (await server.GetAsync("wallet:sendQuote", player.Token, ("to", to), ("asset", "USDC"), ("amount", amount))).Refused(code);
            (await server.PostAsync("wallet:send", player.Token, ("to", to), ("asset", "USDC"), ("amount", amount))).Refused(code);
        }
        // Still 97, so none of the refused sends took a fee.
        Assert.Equal(97m, await ChainSupport.SpendingUsdcAsync(server, player));
        Assert.Equal(0, (await server.GetAsync("wallet:sendRecords", player.Token, ("ids", ""))).Ok().Long("count"));
    }

    /// <summary>
    /// A plain Fact, as this server is given only a starting balance and no node to talk to. The
    /// address and amount are good, so the refusal comes from the missing chain and not from the
    /// input.
    /// </summary>
    [Fact]
    public async Task TheLedgerChainSendsNothingOut()
    {
        await using var server = await TestServer.StartAsync(new Dictionary<string, string?> { ["Dev:StartingUsdc"] = "10" });
        var player = await server.RegisterAsync();
        (await server.PostAsync("wallet:send", player.Token, ("to", NewAddress()), ("asset", "USDC"), ("amount", "1"))).Refused(ResultCodes.Unavailable);
        Assert.Equal(10m, await ChainSupport.SpendingUsdcAsync(server, player));
    }

    /// <summary>
    /// Builds the request by hand to add the Idempotency-Key header. Each call needs a new message,
    /// because HttpClient refuses to send the same HttpRequestMessage twice.
    /// </summary>
    private static async Task<Reply> SendWithKeyAsync(TestServer server, Player player, string key, string to, string amount)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Server.RootUrl + "wallet:send")
        {
            Content = new FormUrlEncodedContent([new("to", to), new("asset", "USDC"), new("amount", amount)]),
        };
        // The token goes out as it stands; the validating Add would check it against the format of
        // an Authorization header.
        request.Headers.TryAddWithoutValidation("authorization", player.Token);
        request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        // Awaited here and not returned as a bare task, so the request is disposed only after the
        // reply is in.
        return await server.SendAsync(request);
    }

    /// <summary>
    /// Polls the send record, with null meaning still pending. It returns on any other status, a
    /// refund included, so callers have to check for Done themselves.
    /// </summary>
    private static Task<System.Text.Json.Nodes.JsonNode> SettledAsync(TestServer server, Player player, string sendId) =>
        ChainProbe.EventuallyAsync(async () =>
        {
            var record = (await server.GetAsync("wallet:sendRecords", player.Token, ("ids", sendId))).Ok()["list"]![0]!;
            return record.Long("status") == WithdrawalStatus.Pending ? null : record;
        }, "send-out " + sendId + " to settle");
}
