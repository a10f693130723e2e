using System.Numerics;
using System.Text.Json.Nodes;
using Nethereum.Hex.HexTypes;
using Nethereum.Web3.Accounts;
using Zembo.GameServer.Api;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Chain;

/// <summary>
/// Who owns a Zembo is what the chain says: one its player sends away with the exported key, as any wallet would, leaves
/// the player's list, cannot be put in use and earns nothing; one sent in from another address joins the list it was sent to.
/// </summary>
public sealed class OwnershipTests(AnvilFixture anvil) : IClassFixture<AnvilFixture>
{
    private ChainProbe Probe => new(anvil.RpcUrl);

    [ChainFact]
    public async Task AZemboSentAwayWithTheExportedKeyLeavesAndOneSentInArrives()
    {
        await using var server = await TestServer.StartAsync(ChainSupport.Settings(anvil.RpcUrl));
        var (_, _, nft) = await ChainSupport.ContractsAsync(server);
        var seller = await server.RegisterAsync();
        var giver = await server.RegisterAsync();
        var sold = await ChainSupport.MintedZemboAsync(server, seller);
        var given = await ChainSupport.MintedZemboAsync(server, giver);
        // A minted Zembo is named by its token: chain, contract and token id.
        Assert.Equal($"eip155:31337/erc721:{nft}/{sold.Long("id")}", sold.Text("tokenAddress"));
        var outsider = new Account(Nethereum.Signer.EthECKey.GenerateKey().GetPrivateKey(), 31337).Address;

        await SendWithExportedKeyAsync(server, seller, nft, sold.Long("id"), outsider);

        await ChainProbe.EventuallyAsync(async () => (await ZembosAsync(server, seller)).Count == 0 ? "" : null, "the sold Zembo to leave the list");
        Assert.Equal("", (await server.GetAsync("game:getUsingZembo", seller.Token)).Ok().GetValue<string>());
        (await server.PostAsync("game:setUsingZembo", seller.Token, ("zembo", sold.Text("tokenAddress")))).Refused(ResultCodes.NotFound);
        (await server.PostAsync("game:setUsingZembo", seller.Token, ("zembo", sold.Long("id").ToString()))).Refused(ResultCodes.NotFound);
        (await server.PostAsync("game:earnedCalculation", seller.Token)).Refused(ResultCodes.NoZemboInUse);

        // Another player's Zembo sent to the seller's address joins the seller's list, and plays there.
        await SendWithExportedKeyAsync(server, giver, nft, given.Long("id"), seller.Address);

        var arrived = await ChainProbe.EventuallyAsync(async () => (await ZembosAsync(server, seller)).SingleOrDefault(), "the given Zembo to arrive");
        Assert.Equal(given.Long("id"), arrived!.Long("id"));
        Assert.Empty(await ZembosAsync(server, giver));
        (await server.PostAsync("game:setUsingZembo", seller.Token, ("zembo", arrived.Text("tokenAddress")))).Ok();
        Assert.True((await server.PostAsync("game:earnedCalculation", seller.Token)).Ok().GetValue<long>() > 0);
        (await server.PostAsync("game:earnedCalculation", giver.Token)).Refused(ResultCodes.NoZemboInUse);
    }

    private static async Task<List<JsonNode>> ZembosAsync(TestServer server, Player player) =>
        (await server.GetAsync("nfts:myZembos", player.Token)).Ok().AsArray().Select(z => z!).ToList();

    /// <summary>What a player does in a plain wallet: export the key, get a little ether for gas, call safeTransferFrom.</summary>
    private async Task SendWithExportedKeyAsync(TestServer server, Player player, string nft, long tokenId, string to)
    {
        await Probe.As(AnvilFixture.DevKey).Eth.GetEtherTransferService().TransferEtherAndWaitForReceiptAsync(player.Address, 0.1m);
        var key = (await server.GetAsync("wallet:exportKey", player.Token)).Ok().GetValue<string>();
        var wallet = Probe.As(key);
        var transfer = wallet.Eth.GetContract(ContractArtifact.Get(ContractArtifact.ZemboNft).Abi, nft).GetFunctionBySignature("42842e0e");
        var receipt = await transfer.SendTransactionAndWaitForReceiptAsync(player.Address, new HexBigInteger(200_000), null, null, player.Address, to, new BigInteger(tokenId));
        Assert.Equal(1, (int)receipt.Status.Value);
        Assert.Equal(to, await Probe.OwnerOfAsync(nft, tokenId), StringComparer.OrdinalIgnoreCase);
    }
}
