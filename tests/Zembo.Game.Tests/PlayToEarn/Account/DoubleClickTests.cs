/*
 * Plays a double-click on the buttons that open a confirmation, transfer or trade dialog and
 * checks that the second click neither sends a request nor copies anything. The constructor
 * scripts the fake server, then Arrange turns a name from Openers into the button to press and a
 * check for its dialog. The theory waits until that button is armed, clicks twice at one point and
 * compares requests, clipboard and money intents. A separate fact shows the opposite side, that a
 * dialog's button does take the press once armed. Openers and Arrange are tied by plain strings,
 * so a name changes in both.
 */
using System.Numerics;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>
/// A double-click on what opens a money or secret dialog opens it and does nothing more: the second click lands
/// where the dialog put a button of its own, which has not armed yet.
/// </summary>
public sealed class DoubleClickTests : FakeServerScreenTest
{
    private const string Words = "legal winner thank year wave sausage worth useful legal winner thank yellow";

    /// <summary>
    /// The replies have to stand before a panel opens, because Ready waits for products, balances
    /// and the key text that come from them.
    /// </summary>
    public DoubleClickTests()
    {
        Server.Reply("assets:balance", Envelope.Ok("""[{"assetsType":"ZUQ","balance":"437","free":"437"},{"assetsType":"USDC","balance":"50","free":"50"}]"""));
        Server.Reply("assets:exchangeRate", Envelope.Ok("\"0.0001\""));
        Server.Reply("wallet:balance", Envelope.Ok("[]"));
        Server.Reply("nfts:myZembos", Envelope.Ok("[]"));
        Server.Reply("game:getUsingZembo", Envelope.Ok("\"\""));
        Server.Reply("wallet:exportKey", Envelope.Ok("\"0xkey\""));
        Server.Reply("withdraw:queryFee", Envelope.Ok("""{"amount":"0.5","asset":"USDC"}"""));
        // One list serves three panels: each of the potion, renew and shop cases waits until its
        // panel has found its own product in it.
        Server.Reply("product:list", Envelope.Ok("""[{"productId":"4","productName":"Potion Of Stamina","price":"0.5","currency":"USDC"},{"productId":"9","productName":"Potion Of Health","price":"1","currency":"USDC"},{"productId":"7","productName":"Zembo","category":2,"price":"10","currency":"USDC","properties":{"propsId":5,"efficiency":[1,2],"health":1,"stamina":1,"avatar":"","tokenId":0}}]"""));
        foreach (var call in new[] { "product:buy", "withdraw:apply", "assets:exchange" }) Server.Reply(call, Envelope.Ok("{}"));
        NFTServer.Instance.WalletData!.data!.words = Words;
    }

    /// <summary>Each opener: the panel it sits on, how to get it, and the dialog it opens.</summary>
    public static TheoryData<string> Openers => new()
    {
        "BUY Potion Of Stamina", "RENEW with the Potion Of Health", "BUY a Zembo", "COPY private key (balance)", "COPY private key (export)",
        "COPY ALL secret words", "Transfer (balance)", "Transfer (wallet view)", "Exchange", "Trade", "Transfer to the confirmation", "Export private key",
    };

    /// <summary>
    /// Returns the check as a function because the dialog is not open yet; the test calls it after
    /// the clicks. The default case serves "Export private key", and a name without a case of its
    /// own lands there too, so a new opener needs its case here.
    /// </summary>
    private (Button Opener, Func<bool> Opened) Arrange(string opener)
    {
        switch (opener)
        {
            case "BUY Potion Of Stamina":
                var stamina = Ready(Open<NFT_BuyStamina>(NFT_BuyStamina.Path), p => p.Product != null);
                return (stamina.BuyBtn!, Asked);
            case "RENEW with the Potion Of Health":
                var renew = Ready(Open<NFT_Renew>(NFT_Renew.Path), p => p.Product != null);
                return (renew.RenewBtn!, Asked);
            case "BUY a Zembo":
                var shop = Ready(Open<NFT_Buy>(NFT_Buy.Path), p => p.Product != null);
                return (shop.BuyBtn!, Asked);
            case "COPY private key (balance)":
                // The condition holds at once, so the waiting for the balances rests on
                // RunUntilAnswered inside Ready.
                var wallet = Ready(Open<NFT_Blance>(NFT_Blance.Path), _ => true);
                wallet.ShowView(spending: false);
                return (wallet.CopySecretBtn!, Asked);
            case "COPY private key (export)":
                var export = Ready(Open<NFT_ExportPrivateKey>(NFT_ExportPrivateKey.Path), p => p.KeyText!.Value.Length > 0);
                return (export.CopyBtn!, Asked);
            case "COPY ALL secret words":
                return (Open<NFT_Backup>(NFT_Backup.Path).CopyBtn!, Asked);
            case "Transfer (balance)":
                return (Ready(Open<NFT_Blance>(NFT_Blance.Path), _ => true).SpendingTransferBtn!, () => IsOpen<NFT_Transfer>());
            case "Transfer (wallet view)":
                var view = Ready(Open<NFT_Blance>(NFT_Blance.Path), _ => true);
                view.ShowView(spending: false);
                return (view.TransferBtn!, () => IsOpen<NFT_Transfer>());
            case "Exchange":
                return (Ready(Open<NFT_Blance>(NFT_Blance.Path), _ => true).ExchangeBNBBtn!, () => IsOpen<NFT_Trade>());
            case "Trade":
                var trading = Ready(Open<NFT_Blance>(NFT_Blance.Path), _ => true);
                trading.ShowView(spending: false);
                return (trading.TradeBtn!, () => IsOpen<NFT_Trade>());
            case "Transfer to the confirmation":
                var transfer = Ready(Open<NFT_Transfer>(NFT_Transfer.Path), p => p.Available != null);
                // The amount goes in after the available balance is known, and 20 stays below the
                // 50 USDC scripted as free.
                Type(transfer.AmountInput, "20");
                return (transfer.TranferBtn!, () => IsOpen<NFT_TransferConfirm>());
            default:
                return (Open<NFT_Setting>(NFT_Setting.Path).ExportBtn!, Asked);
        }
    }

    private static bool Asked() => IsOpen<NFT_Confirm>();

    /// <summary>
    /// Waits first for what the panel's button depends on and then for the open requests, so that
    /// loading traffic is over before the test counts requests.
    /// </summary>
    private T Ready<T>(T panel, Func<T, bool> ready)
    {
        RunUntil(() => ready(panel), "the panel's figures");
        RunUntilAnswered();
        return panel;
    }

    [Theory]
    [MemberData(nameof(Openers))]
    public void A_double_click_on_an_opener_opens_its_dialog_and_answers_nothing_in_it(string opener)
    {
        var (button, opened) = Arrange(opener);
        Hub.HubUi.AwaitArmed(Host, button);
        // The point is kept, not the button: the second click must hit whatever lies on top there
        // by then, which is the dialog.
        var at = new Vector2(button.Transform.WorldPosition.X, button.Transform.WorldPosition.Y);
        // Opening a panel may itself send one of these calls, so the later count is compared with
        // this one and not with zero.
        var sentBefore = Server.Seen.Count(IsMoneyOrSecret);

        // Two clicks a tenth of a second apart, as a double-click comes.
        Host.Click(at);
        Host.Run(4);
        Host.Click(at);
        RunFor(0.3);

        // Comes first because the checks below would also hold if the first click had done
        // nothing.
        Assert.True(opened(), opener + " did not open its dialog");
        Assert.Equal(sentBefore, Server.Seen.Count(IsMoneyOrSecret));
        Assert.Equal("", Ports.Clipboard.GetText());
        Assert.Empty(MoneyIntent.Recent);
    }

    /// <summary>
    /// Cuts the query before comparing the end of the address, so ".../product:buy?productId=4"
    /// counts as "product:buy" whatever the host and path before it.
    /// </summary>
    private static bool IsMoneyOrSecret(Zembo.Testing.Http.SeenRequest r) =>
        new[] { "product:buy", "withdraw:apply", "assets:exchange", "wallet:exportKey", "tasks:do" }.Any(call => r.RawUrl.Split('?')[0].EndsWith(call));

    [Fact]
    public void A_dialogs_buttons_are_drawn_dim_while_they_arm_and_take_the_press_once_armed()
    {
        var potion = Ready(Open<NFT_BuyStamina>(NFT_BuyStamina.Path), p => p.Product != null);
        Hub.HubUi.AwaitArmed(Host, potion.BuyBtn!);
        Host.Click(potion.BuyBtn!.SceneObject);
        var question = UIRoot.Instance.FindUI<NFT_Confirm>()!;
        var confirm = question.ConfirmBtn!;
        Assert.False(confirm.IsArmed);
        // A range instead of exactly 0 leaves room for frames that pass with the click itself.
        Assert.InRange(confirm.ArmProgress, 0, 0.5f);

        // This wait must stay longer than the arming time, just as the gap between the two clicks
        // above must stay shorter than it.
        Host.RunSeconds(0.35f);
        Assert.True(confirm.IsArmed);
        Host.Click(confirm.SceneObject);
        RunUntil(() => Server.Count("product:buy") == 1, "the purchase once the question had armed");
    }
}
