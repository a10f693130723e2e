using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>
/// Money calls whose answers get lost: the fake server is the game's HTTP port, so each try is failed or answered
/// at the frame the case chooses, as a dropped connection or a proxy that swallowed the answer would.
/// </summary>
public sealed class MoneyCallTests : FakeServerScreenTest
{
    private const string Balances = """[{"assetsType":"ZUQ","balance":"437","free":"437"},{"assetsType":"USDC","balance":"50","free":"50"}]""";
    private const string Fee = """{"amount":"0.5","asset":"USDC"}""";

    public MoneyCallTests() => Ports.Http = Server;

    private List<string> Keys(string call) =>
        Server.Seen.Where(r => r.RawUrl.Split('?')[0].EndsWith(call)).Select(r => r.Headers[NFTServer.IdempotencyHeader.ToLowerInvariant()]!).ToList();

    // Answers every request for the call, also those its answers start (the first answer after an offline spell reloads the panels).
    private void AnswerAll(string call, string data)
    {
        do
        {
            while (Server.IsOpen(call)) Server.Answer(call, Envelope.Ok(data));
            Host.Step();
        }
        while (Server.IsOpen(call));
    }

    // The trade panel with an exchange of amount whose first answer was lost on the way.
    private NFT_Trade TradeWithLostAnswer(string amount)
    {
        var trade = Open<NFT_Trade>(NFT_Trade.Path);
        AnswerAll("assets:balance", Balances);
        Server.Answer("assets:exchangeRate", Envelope.Ok("\"0.0001\""));
        Host.Step();
        Type(trade.FormInput, amount);
        Press(trade.TradeBtn);
        Server.Fail("assets:exchange");
        Host.Step();
        return trade;
    }

    private NFT_TransferConfirm ConfirmTransfer(string amount, bool sent = true)
    {
        var transfer = Open<NFT_Transfer>(NFT_Transfer.Path);
        AnswerAll("assets:balance", Balances);
        Type(transfer.AmountInput, amount);
        Press(transfer.TranferBtn);
        var confirm = UIRoot.Instance.FindUI<NFT_TransferConfirm>()!;
        Server.Answer("withdraw:queryFee", Envelope.Ok(Fee));
        Host.Step();
        Press(confirm.ConfirmBtn);
        Assert.Equal(sent, Server.IsOpen("withdraw:apply"));
        return confirm;
    }

    [Fact]
    public void A_transfer_whose_answers_are_lost_is_asked_again_with_its_one_key_and_Confirm_stays_off_until_the_receipt()
    {
        var confirm = ConfirmTransfer("20");
        Assert.Equal("SENDING...", NftPanels.Caption(confirm.ConfirmBtn!)!.Value);

        Server.Fail("withdraw:apply");
        Host.Step();
        Assert.Equal(IntentState.Checking, confirm.Intent!.State);
        Assert.StartsWith("The answer got lost on the way.", confirm.Status!.Shown);
        Assert.Equal(PlayerTexts.CheckingCaption, NftPanels.Caption(confirm.ConfirmBtn!)!.Value);
        Assert.NotNull(NFT_Offline.Current);

        // However long it takes and whatever the player presses, Confirm stays off and nothing new is sent.
        for (var lost = 1; lost <= 3; lost++)
        {
            Press(confirm.ConfirmBtn);
            Host.RunSeconds((float)MoneyIntent.RetryDelays[lost - 1] + 0.05f);
            Assert.True(Server.IsOpen("withdraw:apply"), $"no try after {lost} lost answers");
            Assert.False(confirm.ConfirmBtn!.Interactable);
            if (lost < 3) Server.Fail("withdraw:apply");
        }
        Server.Answer("withdraw:apply", Envelope.Ok("""{"withdrawId":"w9","amount":20,"assetsType":"USDC","status":1}"""));
        Host.Run(2);

        Assert.True(confirm.IsDestroyed);
        Assert.Equal("TRANSFER SENT", Tips!.TitelText!.Value);
        var keys = Keys("withdraw:apply");
        Assert.Equal(4, keys.Count);
        Assert.Single(keys.Distinct());
        Assert.Null(NFT_Offline.Current);
        // A new confirmation is a new intent, with a key of its own.
        AnswerAll("assets:balance", Balances);
        Press(Tips.CloseBtn);
        var next = ConfirmTransfer("5");
        Assert.NotEqual(keys[0], Keys("withdraw:apply").Last());
        Assert.NotNull(next.Intent);
    }

    [Fact]
    public void While_a_closed_transfer_is_still_checked_a_second_one_waits_for_its_outcome_instead_of_paying_twice()
    {
        var first = ConfirmTransfer("20");
        Server.Fail("withdraw:apply");
        Host.Step();
        Press(first.CancelBtn);
        Host.Step();
        Assert.True(first.IsDestroyed);

        var second = ConfirmTransfer("20", sent: false);
        Assert.Null(second.Intent);
        Assert.Equal(MoneyCalls.StillChecking(MoneyIntent.Recent[0]), Tips!.ContextText!.Value);
        Assert.True(second.ConfirmBtn!.Interactable);
        Host.RunSeconds(1.05f);
        Assert.Equal(2, Server.Count("withdraw:apply"));
        Server.Answer("withdraw:apply", Envelope.Ok("""{"withdrawId":"w1","amount":20,"assetsType":"USDC","status":1}"""));
        Host.Run(2);

        // Now that the first is known, the player decides again: this confirmation is an intent of its own.
        Assert.Equal("Transfer 20 USDC to your wallet: done.", UIRoot.Instance.FindUI<NFT_Toast>()!.Message);
        Press(Tips.CloseBtn);
        Press(second.ConfirmBtn);
        Assert.Equal(3, Server.Count("withdraw:apply"));
        Assert.Equal(2, Keys("withdraw:apply").Distinct().Count());
    }

    [Fact]
    public void An_exchange_checked_after_its_panel_closed_ends_in_a_toast_and_a_refused_one_stays_in_the_history()
    {
        var trade = TradeWithLostAnswer("400");
        Assert.True(trade.IsTrading);
        Press(trade.CloseBtn);
        Host.Step();
        Assert.True(trade.IsDestroyed);

        Host.RunSeconds(1.05f);
        Server.Answer("assets:exchange", Envelope.Ok("\"ok\""));
        Host.Run(2);
        Assert.Equal("Exchange 400 ZUQ for USDC: done.", UIRoot.Instance.FindUI<NFT_Toast>()!.Message);
        Assert.Single(Keys("assets:exchange").Distinct());
        Assert.Equal(2, Keys("assets:exchange").Count);

        // A second exchange whose outcome is a refusal that arrives after the panel has gone: the history lists it.
        trade = TradeWithLostAnswer("30");
        Press(trade.CloseBtn);
        var history = Open<NFT_History>(NFT_History.Path);
        Host.Run(2);
        Assert.Equal("Exchange 30 ZUQ for USDC", Row(history, 0, "Title"));
        Assert.Equal("checking with the game server...", Row(history, 0, "Detail"));
        Host.RunSeconds(1.05f);
        Server.Answer("assets:exchange", Envelope.Refused("ZUQ balance too low", "SD006"));
        Host.Run(2);

        Assert.Equal("not done: ZUQ balance too low.", Row(history, 0, "Detail"));
        Assert.Equal(3, Server.Count("assets:records"));
    }

    private static string Row(NFT_History history, int index, string part) =>
        Rows(history.ListRoot)[index].Find(part)!.GetComponent<Zembo.Engine.UI.Text>()!.Value;

    [Fact]
    public void A_potion_purchase_sends_its_key_with_every_try_of_the_GET_that_charges()
    {
        var potion = Open<NFT_BuyStamina>(NFT_BuyStamina.Path);
        Assert.Equal("-", potion.PriceText!.Value);
        Server.Answer("product:list", Envelope.Ok("""[{"productId":"4","productName":"Potion Of Stamina","price":"0.5","currency":"USDC"}]"""));
        Host.Step();
        Press(potion.BuyBtn);
        Agree("Buy Potion Of Stamina for 0.5 USDC?");
        Assert.Equal("BUYING...", NftPanels.Caption(potion.BuyBtn!)!.Value);
        Server.Fail("product:buy");
        Host.RunSeconds(1.05f);
        Server.Answer("product:buy", Envelope.Ok("""{"orderId":"o1","status":1}"""));
        Host.Run(2);

        Assert.True(potion.IsDestroyed);
        var keys = Keys("product:buy");
        Assert.Equal(2, keys.Count);
        Assert.Single(keys.Distinct());
        Assert.All(Server.Seen.Where(r => r.RawUrl.Contains("product:buy")), r => Assert.EndsWith("?productId=4", r.RawUrl));
    }

    public static TheoryData<bool> PanelOpenOrClosed => new() { true, false };

    [Theory]
    [MemberData(nameof(PanelOpenOrClosed))]
    public void A_lost_answer_is_asked_about_only_so_long_then_the_player_is_sent_to_History_and_the_key_is_never_sent_again(bool panelOpen)
    {
        var clock = new DateTime(2027, 1, 5, 10, 0, 0, DateTimeKind.Utc);
        NFT.Utility.UtcNow = () => clock;
        var confirm = ConfirmTransfer("20");
        Server.Fail("withdraw:apply");
        Host.Step();
        if (!panelOpen) Press(confirm.CancelBtn);
        Host.RunSeconds(1.05f);
        Assert.True(Server.IsOpen("withdraw:apply"), "no second try");

        // The clock passes the bound while the second try is out: its loss is the last.
        clock += MoneyIntent.CheckFor;
        Server.Fail("withdraw:apply");
        Host.RunSeconds((float)MoneyIntent.RetryDelays[1] + 0.05f);
        var intent = MoneyIntent.Recent[0];
        Assert.Equal(IntentState.Unknown, intent.State);
        if (!panelOpen) Assert.Equal("Transfer 20 USDC to your wallet: " + PlayerTexts.NotKnown, UIRoot.Instance.FindUI<NFT_Toast>()!.Message);
        Host.RunSeconds(60);
        Assert.Equal(2, Server.Count("withdraw:apply"));
        Assert.False(Server.IsOpen("withdraw:apply"));

        if (panelOpen)
        {
            Assert.Equal(PlayerTexts.GaveUp, confirm.Status!.Shown);
            Assert.Equal(PlayerTexts.HistoryCaption, NftPanels.Caption(confirm.Status.RetryBtn!)!.Value);
            // Confirm stays off with its own caption: the old key is not sent again.
            Assert.False(confirm.ConfirmBtn!.Interactable);
            Assert.Equal("Confirm", NftPanels.Caption(confirm.ConfirmBtn)!.Value);
            Press(confirm.ConfirmBtn);
            Assert.Equal(2, Server.Count("withdraw:apply"));
            Press(confirm.Status.RetryBtn);
        }
        else
        {
            Open<NFT_History>(NFT_History.Path);
        }
        var history = UIRoot.Instance.FindUI<NFT_History>()!;
        Host.Run(2);
        Assert.Equal(("Transfer 20 USDC to your wallet", PlayerTexts.NotKnown), (Row(history, 0, "Title"), Row(history, 0, "Detail")));
        // Once History has told, a new confirmation is a new intent with a key of its own; the old one holds nothing back.
        Assert.Null(MoneyIntent.Checking<NFT.API.WithdrawApplyResult>());
    }

    [Fact]
    public void With_the_clock_standing_still_the_game_time_that_passed_ends_the_asking_too()
    {
        var still = new DateTime(2027, 1, 5, 10, 0, 0, DateTimeKind.Utc);
        NFT.Utility.UtcNow = () => still;
        var confirm = ConfirmTransfer("20");
        var second = 0;
        for (; confirm.Intent!.State != IntentState.Unknown && second < MoneyIntent.CheckFor.TotalSeconds + 60; second++)
        {
            if (Server.IsOpen("withdraw:apply")) Server.Fail("withdraw:apply");
            Host.RunSeconds(1);
        }

        // Asked about for the half hour on the game's time alone, and not much past it: the try out at the bound is the last.
        Assert.Equal(IntentState.Unknown, confirm.Intent.State);
        Assert.InRange(second, MoneyIntent.CheckFor.TotalSeconds, MoneyIntent.CheckFor.TotalSeconds + MoneyIntent.RetryDelays[^1] + 2);
        Assert.Equal(PlayerTexts.GaveUp, confirm.Status!.Shown);
    }
}
