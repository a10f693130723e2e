using System.Numerics;
using Nethereum.Web3;
using Zembo.Engine.UI;
using Zembo.Testing.Server;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

/// <summary>
/// A player sends their Zembo out of the wallet in the real window, the bundled server on an anvil chain: the wallet view's
/// Send out, the Zembo chosen, an address typed, the review, Confirm and the receipt, by scripted clicks and keys; then the
/// chain shows the token at the address typed, and the server kept the fee and the send-out.
/// </summary>
[Collection(nameof(SendOutWindowTests))]
public sealed class SendOutWindowTests : IDisposable
{
    // Canvas units of the 1080 x 1920 canvas, origin at the middle, y up, as the panels' generator places them.
    private static readonly Vector2 SendBtn = new(330, -80);
    private static readonly Vector2 WhatDropDown = new(80, 400);
    private static readonly Vector2 SecondOption = new(80, 180);
    private static readonly Vector2 ToInput = new(0, 210);
    private static readonly Vector2 ReviewBtn = new(0, -480);
    private static readonly Vector2 ConfirmBtn = new(200, -480);
    private static readonly EngineColor Green = EngineColor.FromHex("#2ECC71");
    private static readonly EngineColor Violet = EngineColor.FromHex("#8B5CF6");

    private const string Friend = "0xd8dA6BF26964aF9D7eEd9e03E53415D37aA96045";

    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-send-out-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [ChainWindowFact]
    public async Task A_player_sends_their_Zembo_out_from_the_wallet_view_and_the_chain_shows_it_arrive()
    {
        var (anvil, rpc) = await Anvil.StartAsync(extra: ["--block-time", "1", "--slots-in-an-epoch", "1"]);
        try
        {
            var data = Path.Combine(_folder, "data");
            var chain = new Dictionary<string, string> { ["ZEMBO_Chain__RpcUrl"] = rpc };
            // A first start registers the wallet; its starter Zembo is minted to it while the chain goes on.
            var (first, firstOutput) = WindowRunner.RunWith(chain, "--data-dir", data, "--scene", "NftPreview.Wallet", "--size", "540x960",
                "--screenshot", Path.Combine(_folder, "wallet.png"), "--frames", "240");
            Assert.True(first == 0, $"exit code {first}:\n{firstOutput}");
            var address = ServerStore.Wallets(Path.Combine(data, "server")).Single().Address;
            var shots = Directory.CreateDirectory(Path.Combine(_folder, "shots")).FullName;
            var script = Path.Combine(_folder, "send.txt");
            // The wallet view waits five seconds first, so the mint is final by the time Send out lists the Zembos.
            File.WriteAllText(script, $"""
                at 300 down {SendBtn.X} {SendBtn.Y}
                at 302 up
                at 340 down {WhatDropDown.X} {WhatDropDown.Y}
                at 342 up
                at 370 down {SecondOption.X} {SecondOption.Y}
                at 372 up
                at 400 down {ToInput.X} {ToInput.Y}
                at 402 up
                at 410 text {Friend}
                at 430 down {ReviewBtn.X} {ReviewBtn.Y}
                at 432 up
                at 520 screenshot {Path.Combine(shots, "review.png")}
                at 530 down {ConfirmBtn.X} {ConfirmBtn.Y}
                at 532 up
                at 620 screenshot {Path.Combine(shots, "receipt.png")}
                at 630 quit
                """);
            var (exit, output) = WindowRunner.RunWith(chain, "--data-dir", data, "--scene", "NftPreview.Wallet", "--size", "540x960", "--fixed-dt", "0.0166",
                "--script", script);
            Assert.True(exit == 0, $"exit code {exit}:\n{output}");

            var mapping = new CanvasMapping(new Vector2(540, 960), new Vector2(1080, 1920));
            var review = Load(Path.Combine(shots, "review.png"));
            AssertColourAt(review, mapping.CanvasToScreen(ConfirmBtn + new Vector2(-120, 0)), Green, "the review's Confirm button");
            var receipt = Load(Path.Combine(shots, "receipt.png"));
            AssertNotColourAt(receipt, mapping.CanvasToScreen(ConfirmBtn + new Vector2(-120, 0)), Green, "the review, gone once confirmed");
            AssertColourAt(receipt, mapping.CanvasToScreen(new Vector2(-270, -300)), Violet, "the receipt's copy button");

            var sends = ServerStore.Sends(Path.Combine(data, "server"), address);
            Assert.Equal(("ZEMBO", Friend, "0.5"), (sends.Single().Asset, sends.Single().To, sends.Single().Fee));
            Assert.Equal("99.5", ServerStore.Balances(Path.Combine(data, "server"), address)["USDC"]);
            // The server stopped with the window; the transfer it sent lands on its own, and the chain names the new owner.
            var nft = await ZemboContractAsync(rpc, address);
            Assert.NotNull(nft);
            var owner = await Eventually(() => OwnerOfAsync(rpc, nft, 1), o => string.Equals(o, Friend, StringComparison.OrdinalIgnoreCase));
            Assert.Equal(Friend, owner, StringComparer.OrdinalIgnoreCase);
        }
        finally
        {
            Anvil.Stop(anvil);
        }
    }

    /// <summary>The ZemboNft contract: the one that emitted the mint of token 1 to <paramref name="address"/>.</summary>
    private static async Task<string?> ZemboContractAsync(string rpc, string address)
    {
        var transfer = "0x" + Nethereum.Util.Sha3Keccack.Current.CalculateHash("Transfer(address,address,uint256)");
        var logs = await new Web3(rpc).Eth.Filters.GetLogs.SendRequestAsync(new Nethereum.RPC.Eth.DTOs.NewFilterInput
        {
            FromBlock = Nethereum.RPC.Eth.DTOs.BlockParameter.CreateEarliest(),
            ToBlock = Nethereum.RPC.Eth.DTOs.BlockParameter.CreateLatest(),
            Topics = [transfer, null, "0x" + address[2..].ToLowerInvariant().PadLeft(64, '0')],
        });
        return logs.FirstOrDefault(l => l.Topics.Length == 4)?.Address;
    }

    private const string OwnerOfAbi =
        """[{"inputs":[{"name":"tokenId","type":"uint256"}],"name":"ownerOf","outputs":[{"name":"","type":"address"}],"stateMutability":"view","type":"function"}]""";

    private static Task<string> OwnerOfAsync(string rpc, string nft, long tokenId) =>
        new Web3(rpc).Eth.GetContract(OwnerOfAbi, nft).GetFunction("ownerOf").CallAsync<string>(new System.Numerics.BigInteger(tokenId));

    private static async Task<T> Eventually<T>(Func<Task<T>> read, Func<T, bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            var value = await read();
            if (done(value) || DateTime.UtcNow > until) return value;
            await Task.Delay(200);
        }
    }
}

/// <summary>A window test on an anvil chain: skipped where there is no window or no anvil, except that CI has both.</summary>
public sealed class ChainWindowFactAttribute : FactAttribute
{
    public ChainWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || WindowRunner.Display == null && VirtualDisplay.Xvfb == null) Skip = "needs a display or Xvfb on Linux";
        else if (Anvil.SkipReason is { } reason) Skip = reason;
    }
}
