/*
 * Checks the transfer form, its confirmation and the trade panel by scripting what the server
 * answers and counting what it was asked. OpenTransfer and OpenTrade set the first replies, open
 * the panel and wait for the answers; Confirm goes on from OpenTransfer to the confirmation, which
 * asks for the fee as it opens. A reply has to be set before the press that triggers its request,
 * and setting it again changes what the next request gets. The tests guard the money rules above
 * all: nothing is sent without a known balance, fee or rate, a double press sends once, and a
 * retry reuses its key.
 */
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The transfer, its confirmation and the trade panel against canned replies.</summary>
public sealed class TransferAndTradeTests : FakeServerScreenTest
{
    /// <summary>
    /// USDC has a balance of 50 but only 40 free, so a test can tell which of the two a panel uses;
    /// 12.9 ZUQ shows whether a fraction is dropped.
    /// </summary>
    private const string Assets = """[{"assetsType":"ZUQ","balance":"12.9","free":"12.9"},{"assetsType":"USDC","balance":"50","free":"40"}]""";

    /// <summary>
    /// Takes the balance reply as JSON so that a test can leave out USDC or give it an exact
    /// amount. The count shows that the request went out, the second wait that its answer was
    /// handled.
    /// </summary>
    private NFT_Transfer OpenTransfer(string assets = Assets)
    {
        Server.Reply("assets:balance", Envelope.Ok(assets));
        var transfer = Open<NFT_Transfer>(NFT_Transfer.Path);
        RunUntil(() => Server.Count("assets:balance") == 1, "the balance request");
        RunUntilAnswered("the balance");
        return transfer;
    }

    /// <summary>
    /// 80 is above the balance of 50 and is cut to it, while 50 itself stays. The limit is the
    /// whole balance, not the 40 that are free. "49,5" is left as typed.
    /// </summary>
    [Theory]
    [InlineData("80", "50")]
    [InlineData("20", "20")]
    [InlineData("50", "50")]
    [InlineData("49,5", "49,5")]
    public void The_amount_is_capped_at_the_whole_USDC_balance(string typed, string kept)
    {
        var transfer = OpenTransfer();
        Assert.Equal("50", transfer.AvailableText!.Value);

        Type(transfer.AmountInput, typed);

        Assert.Equal(kept, transfer.AmountInput!.Text);
    }

    [Fact]
    public void Keys_typed_into_the_focused_amount_field_are_capped_as_they_arrive()
    {
        var transfer = OpenTransfer();
        var field = transfer.AmountInput!;
        var p = field.Transform.WorldPosition;

        // A click on the field gives it the focus, without which the typed keys would not reach
        // it. "8" is below 50 and stays; the "0" makes it 80, which is cut to 50 at once.
        Host.Click(new System.Numerics.Vector2(p.X, p.Y));
        Host.TypeText("8");
        Assert.Equal("8", field.Text);
        Host.TypeText("0");

        Assert.Equal("50", field.Text);
    }

    /// <summary>
    /// A missing entry counts as a balance of zero, not as an unknown one, so 5 is cut to 0.
    /// </summary>
    [Fact]
    public void Without_a_USDC_entry_nothing_is_available_and_the_all_button_fills_in_zero()
    {
        var transfer = OpenTransfer("""[{"assetsType":"ZUQ","balance":"5"}]""");
        Type(transfer.AmountInput, "5");
        Assert.Equal("0", transfer.AmountInput!.Text);

        Press(transfer.AllAmountBnt);
        Assert.Equal("0", transfer.AmountInput.Text);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(200)]
    public void A_balance_that_could_not_be_read_shows_a_dash_with_retry_and_nothing_can_be_sent(int status)
    {
        // Two ways to fail: status 500 with an empty body, which gets the general text, and status
        // 200 with a refusal in it, whose reason is shown as a sentence with a capital and a full
        // stop.
        Server.Reply("assets:balance", new CannedReply(status, status == 200 ? Envelope.Refused("the server is busy", "SD009") : ""));
        var transfer = Open<NFT_Transfer>(NFT_Transfer.Path);
        // The dash is there before the answer too, so an unknown balance is not mistaken for zero.
        Assert.Equal("-", transfer.AvailableText!.Value);
        RunUntil(() => transfer.Status!.CanRetry, "the failure");

        Assert.Equal("-", transfer.AvailableText.Value);
        Assert.Equal(status == 200 ? "The server is busy." : PlayerTexts.NotRead, transfer.Status!.Shown);
        // With no known balance there is nothing to cap 5 at, so the amount has to be stopped at
        // the button: a message appears and no confirmation opens.
        Type(transfer.AmountInput, "5");
        Press(transfer.TranferBtn);
        Assert.Null(UIRoot.Instance.FindUI<NFT_TransferConfirm>());
        Assert.Equal(PlayerTexts.BalanceUnknown, transfer.Amount.Message);

        // Set before RETRY is pressed, so the second request gets the good answer; the dash, the
        // message and the retry button must then all give way.
        Server.Reply("assets:balance", Envelope.Ok(Assets));
        Press(transfer.Status.RetryBtn);
        RunUntil(() => transfer.Available != null, "the balance read again");
        Assert.Equal("50", transfer.AvailableText.Value);
        Assert.False(transfer.Status.CanRetry);
        Assert.Equal("", transfer.Status.Shown);
    }

    [Fact]
    public void The_direction_button_only_says_coming_soon()
    {
        var transfer = OpenTransfer();
        Press(transfer.DirBtn);

        Assert.Equal(("TIPS", "coming soon...", false), (Tips!.TitelText!.Value, Tips.ContextText!.Value, Tips.FuncBtn!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Returns as soon as the confirmation is open, with the fee still on its way. The caller waits
    /// for IsLocked to clear, or uses the time before that to test an early press.
    /// </summary>
    private NFT_TransferConfirm Confirm(string amount, CannedReply fee)
    {
        var transfer = OpenTransfer();
        Server.Reply("withdraw:queryFee", fee);
        Type(transfer.AmountInput, amount);
        Press(transfer.TranferBtn);
        var confirm = UIRoot.Instance.FindUI<NFT_TransferConfirm>();
        Assert.NotNull(confirm);
        return confirm;
    }

    [Fact]
    public void The_confirmation_shows_the_amount_and_the_fee_in_the_transferred_asset()
    {
        // The reply names ETH, yet the fee has to be shown in USDC, the asset being transferred.
        var confirm = Confirm("12.5", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"ETH"}""")));
        Assert.Equal("12.5 USDC", confirm.TransferText!.Value);
        Assert.True(confirm.IsLocked);

        RunUntil(() => !confirm.IsLocked, "the fee");
        Assert.Equal("0.5 USDC", confirm.FeeText!.Value);
        Assert.Equal("/api/v1/withdraw:queryFee?asset=USDC&amount=12.5", Server.Last("withdraw:queryFee").RawUrl);
        Assert.True(IsOpen<NFT_Transfer>());
    }

    [Fact]
    public void Confirming_before_the_fee_is_known_does_nothing_and_a_refused_fee_keeps_it_unconfirmable()
    {
        // The delay keeps the fee outstanding long enough for the first press on Confirm to come
        // before it.
        var confirm = Confirm("20", new CannedReply(200, Envelope.Refused("busy"), Delay: TimeSpan.FromMilliseconds(300)));
        Server.Reply("withdraw:apply", Envelope.Ok("""{"withdrawId":"w1","amount":20,"assetsType":"USDC"}"""));
        Press(confirm.ConfirmBtn);
        Assert.Equal(0, Server.Count("withdraw:apply"));

        // A refusal lifts the lock as well, so an unlocked confirmation is not yet one that can be
        // confirmed: fee and received amount stay "-" and the button stays off.
        RunUntil(() => !confirm.IsLocked, "the fee");
        Assert.Equal(("-", "-"), (confirm.FeeText!.Value, confirm.ReceiveText!.Value));
        Assert.Equal("Busy.", confirm.Status!.Shown);
        Press(confirm.ConfirmBtn);
        // Time for a request that should not have been sent to show up in the count.
        RunFor(0.2);

        Assert.Equal(0, Server.Count("withdraw:apply"));
        Assert.False(confirm.ConfirmBtn!.Interactable);

        // RETRY asks for the fee again, and once it is known the transfer can be confirmed.
        Server.Reply("withdraw:queryFee", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"USDC"}""")));
        Press(confirm.Status.RetryBtn);
        RunUntil(() => !confirm.IsLocked, "the fee asked again");
        Assert.Equal(("0.5 USDC", "19.5 USDC"), (confirm.FeeText.Value, confirm.ReceiveText.Value));
        Assert.True(confirm.ConfirmBtn.Interactable);
    }

    [Fact]
    public void A_confirmed_transfer_is_sent_once_then_shows_its_receipt_the_new_balance_and_an_empty_amount()
    {
        const string id = "9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08";
        var confirm = Confirm("20", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"USDC"}""")));
        RunUntil(() => !confirm.IsLocked, "the fee");
        Assert.Equal(("20 USDC", "0.5 USDC", "19.5 USDC"), (confirm.TransferText!.Value, confirm.FeeText!.Value, confirm.ReceiveText!.Value));
        Server.Reply("withdraw:apply", Envelope.Ok($$"""{"withdrawId":"{{id}}","amount":20,"assetsType":"USDC"}"""));
        // Put in place before confirming, because the transfer panel reads its balance again once
        // the withdrawal is through.
        Server.Reply("assets:balance", Envelope.Ok("""[{"assetsType":"USDC","balance":"30","free":"30"}]"""));

        Press(confirm.ConfirmBtn);
        // The second press comes before the answer to the first; a single request at the server
        // shows that it was ignored.
        Press(confirm.ConfirmBtn);
        RunUntil(() => confirm.IsDestroyed, "the closing");
        var transfer = UIRoot.Instance.FindUI<NFT_Transfer>()!;
        RunUntil(() => transfer.AvailableText!.Value == "30", "the new balance");

        Assert.Equal(1, Server.Count("withdraw:apply"));
        Assert.Equal("asset=USDC&amount=20", Server.Last("withdraw:apply").Body);
        Assert.Equal("TRANSFER SENT", Tips!.TitelText!.Value);
        // The id is shown short enough to read on one line, and copied whole.
        Assert.Equal("Sent: 20 USDC\nFee: 0.5 USDC\nYour wallet receives: 19.5 USDC\nWithdrawal 9f86d08...0f00a08", Tips.ContextText!.Value);
        Assert.True(Tips.CopyBtn!.SceneObject.ActiveSelf);
        Assert.False(Tips.FuncBtn!.SceneObject.ActiveSelf);
        Assert.Equal(NFT_TransferConfirm.CopyId, Tips.CopyText!.Value);
        Press(Tips.CopyBtn);
        // The clipboard must hold all 64 characters, although the receipt shows only the first and
        // last seven.
        Assert.Equal(id, Zembo.Engine.Platform.Ports.Clipboard.GetText());
        Assert.Equal("", transfer.AmountInput!.Text);
        // One request on opening the transfer panel and one after the withdrawal.
        Assert.Equal(2, Server.Count("assets:balance"));

        // The next message in the same panel has no copy button left over from the receipt.
        NftPanels.Message("", "Busy.", true);
        Assert.False(Tips.CopyBtn.SceneObject.ActiveSelf);
        Assert.Null(Tips.Copyable);
    }

    /// <summary>
    /// Only status 0 adds the line that the transfer is on its way; 1, 2 and a reply without a
    /// status leave the receipt at its four lines.
    /// </summary>
    [Theory]
    [InlineData(",\"status\":0", "\n" + NFT_TransferConfirm.OnItsWay)]
    [InlineData(",\"status\":1", "")]
    [InlineData(",\"status\":2", "")]
    [InlineData("", "")]
    public void The_receipt_says_a_transfer_still_waiting_for_the_chain_is_on_its_way(string status, string tail)
    {
        var confirm = Confirm("20", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"USDC"}""")));
        RunUntil(() => !confirm.IsLocked, "the fee");
        // The reply's amount of 20000000 must not reach the receipt, which repeats the 20 that was
        // confirmed. The space after "USDC" is needed because a raw string cannot end in a quote
        // directly before its closing quotes.
        Server.Reply("withdraw:apply", Envelope.Ok("""{"withdrawId":"w1","amount":20000000,"assetsType":"USDC" """ + status + "}"));

        Press(confirm.ConfirmBtn);
        RunUntil(() => confirm.IsDestroyed, "the closing");

        Assert.Equal("TRANSFER SENT", Tips!.TitelText!.Value);
        Assert.Equal("Sent: 20 USDC\nFee: 0.5 USDC\nYour wallet receives: 19.5 USDC\nWithdrawal w1" + tail, Tips.ContextText!.Value);
    }

    /// <summary>
    /// Rounding to fewer digits would leave a rest behind or ask for more than there is. The
    /// received amount is an exact difference, as in 1.123457 - 0.5 = 0.623457, and 0.000001 -
    /// 0.0000005 has to come out in plain digits, without an exponent.
    /// </summary>
    [Theory]
    [InlineData("86.386543", "0.5", "85.886543")]
    [InlineData("1.123457", "0.5", "0.623457")]
    [InlineData("0.000001", "0.0000005", "0.0000005")]
    public void All_of_an_exact_balance_goes_out_to_the_last_digit(string balance, string fee, string received)
    {
        var transfer = OpenTransfer($$"""[{"assetsType":"USDC","balance":"{{balance}}","free":"{{balance}}"}]""");
        Server.Reply("withdraw:queryFee", CannedReply.Ok(Envelope.Ok($$"""{"amount":"{{fee}}","asset":"USDC"}""")));
        Server.Reply("withdraw:apply", Envelope.Ok("""{"withdrawId":"w9","amount":0,"assetsType":"USDC"}"""));
        Press(transfer.AllAmountBnt);
        Press(transfer.TranferBtn);
        var confirm = UIRoot.Instance.FindUI<NFT_TransferConfirm>()!;
        RunUntil(() => !confirm.IsLocked, "the fee");

        Assert.Equal(received + " USDC", confirm.ReceiveText!.Value);
        Press(confirm.ConfirmBtn);
        RunUntil(() => Server.Count("withdraw:apply") == 1, "the withdrawal");

        // The fee request and the withdrawal must carry the same amount, digit for digit as the
        // balance gave it.
        Assert.Equal($"/api/v1/withdraw:queryFee?asset=USDC&amount={balance}", Server.Last("withdraw:queryFee").RawUrl);
        Assert.Equal($"asset=USDC&amount={balance}", Server.Last("withdraw:apply").Body);
    }

    /// <summary>
    /// The limit itself: 0.5 - 0.5 leaves 0, so an amount equal to the fee is turned down as well
    /// as a smaller one.
    /// </summary>
    [Fact]
    public void An_amount_not_above_the_fee_cannot_be_confirmed()
    {
        var confirm = Confirm("0.5", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"USDC"}""")));
        RunUntil(() => !confirm.IsLocked, "the fee");
        Press(confirm.ConfirmBtn);
        RunFor(0.2);

        Assert.StartsWith("nothing", confirm.ReceiveText!.Value);
        Assert.Equal(0, Server.Count("withdraw:apply"));
    }

    /// <summary>
    /// A refusal is a definite answer, unlike a lost one: the lock is lifted and the confirmation
    /// stays open.
    /// </summary>
    [Fact]
    public void A_refused_withdrawal_shows_the_servers_message_and_keeps_the_confirmation()
    {
        var confirm = Confirm("20", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"USDC"}""")));
        Server.Reply("withdraw:apply", Envelope.Refused("not enough USDC"));
        RunUntil(() => !confirm.IsLocked, "the fee");

        Press(confirm.ConfirmBtn);
        RunUntil(() => Tips != null, "the message");

        Assert.Equal(("", "Not enough USDC.", true), (Tips!.TitelText!.Value, Tips.ContextText!.Value, Tips.FuncBtn!.SceneObject.ActiveSelf));
        // IsDestroying would already be set if the panel were closing at the end of this frame.
        Assert.False(confirm.SceneObject.IsDestroying);
        Assert.False(confirm.IsLocked);
    }

    [Fact]
    public void A_lost_withdrawal_answer_keeps_Confirm_off_and_is_asked_again_with_the_same_key_until_the_receipt()
    {
        var confirm = Confirm("20", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"USDC"}""")));
        // A 500 leaves open whether the withdrawal went through, so it must not be treated as a
        // refusal.
        Server.Reply("withdraw:apply", new CannedReply(500, ""));
        RunUntil(() => !confirm.IsLocked, "the fee");

        Press(confirm.ConfirmBtn);
        RunUntil(() => confirm.Intent is { State: IntentState.Checking }, "the checking");
        Assert.StartsWith("The answer got lost on the way.", confirm.Status!.Shown);
        Assert.Equal(PlayerTexts.CheckingCaption, NftPanels.Caption(confirm.ConfirmBtn!)!.Value);
        Assert.False(confirm.ConfirmBtn!.Interactable);
        // A press while the answer is being checked has no effect; the second request comes from
        // the confirmation asking again by itself.
        Press(confirm.ConfirmBtn);
        RunUntil(() => Server.Count("withdraw:apply") == 2, "the second try");

        Server.Reply("withdraw:apply", Envelope.Ok("""{"withdrawId":"w7","amount":20,"assetsType":"USDC"}"""));
        RunUntil(() => confirm.IsDestroyed, "the receipt");

        var keys = Server.Seen.Where(r => r.RawUrl.EndsWith("withdraw:apply")).Select(r => r.Headers["idempotency-key"]!).ToList();
        // Two requests got the 500 before the reply was changed. A third may have gone out just
        // before the change as well, so the good answer comes on the third or the fourth.
        Assert.InRange(keys.Count, 3, 4);
        // One key for all tries lets the server recognise them as the same withdrawal; a new key
        // could move the money twice.
        Assert.Single(keys.Distinct());
        Assert.Matches("^[0-9a-f]{32}$", keys[0]);
        Assert.Equal("TRANSFER SENT", Tips!.TitelText!.Value);
    }

    [Fact]
    public void Cancel_closes_the_confirmation_only()
    {
        var confirm = Confirm("20", CannedReply.Ok(Envelope.Ok("""{"amount":"0.5","asset":"USDC"}""")));
        Press(confirm.CancelBtn);
        // The closed panel is only gone after the next frame.
        Host.Step();

        Assert.True(confirm.IsDestroyed);
        Assert.True(IsOpen<NFT_Transfer>());
    }

    /// <summary>
    /// The loading text is checked before any frame runs, as the rate's answer would replace it.
    /// The extra step at the end lets the panel update the figures it works out per frame.
    /// </summary>
    private NFT_Trade OpenTrade(CannedReply? rate = null)
    {
        Server.Reply("assets:balance", Envelope.Ok(Assets));
        Server.Reply("assets:exchangeRate", rate ?? CannedReply.Ok(Envelope.Ok("\"0.0001\"")));
        var trade = Open<NFT_Trade>(NFT_Trade.Path);
        Assert.Equal(NFT_Trade.RateLoading, trade.RateText!.Value);
        RunUntil(() => trade.PendingAnswers == 0, "both answers");
        Host.Step();
        return trade;
    }

    [Fact]
    public void The_trade_panel_shows_the_whole_balance_the_rate_and_the_live_worth()
    {
        var trade = OpenTrade();
        // The line shows 12 for a balance of 12.9, but MAX fills in the full 12.9, so no fraction
        // is left behind.
        Assert.Equal("Balance:12", trade.FormBlanceText!.Value);
        Assert.Equal("1USDC = 10000ZUQ", trade.RateText!.Value);

        Press(trade.MaxBtn);
        Assert.Equal("12.9", trade.FormInput!.Text);
        Host.Step();
        // 12.9 * 0.0001 = 0.00129, worked out on the frame after the change.
        Assert.Equal("0.00129", trade.BNBText!.Value);

        Type(trade.FormInput, "abc");
        Host.Step();
        // Text that is no number is worth "0.00" and does not keep the last worth.
        Assert.Equal("0.00", trade.BNBText.Value);
    }

    /// <summary>
    /// Done: the balance is asked a second time, 2.4 shows as 2 and the field is emptied. Refused:
    /// the one request from opening stays the only one, and "10.50" is left as typed for another
    /// try.
    /// </summary>
    [Theory]
    [InlineData(true, "Exchange Success", 2, "Balance:2", "")]
    [InlineData(false, "ZUQ balance too low.", 1, "Balance:12", "10.50")]
    public void An_exchange_shows_its_outcome_and_only_a_done_one_reloads_the_balance_and_clears_the_amount(
        bool success, string message, int balanceRequests, string balanceLine, string amountLeft)
    {
        var trade = OpenTrade();
        // Held back, so the second press surely lands while the first is on its way.
        Server.Reply("assets:exchange", new CannedReply(200, success ? Envelope.Ok("\"ok\"") : Envelope.Refused("ZUQ balance too low"), Delay: TimeSpan.FromMilliseconds(300)));
        // Differs from the opening balance, so the balance line reveals whether it was read again.
        Server.Reply("assets:balance", Envelope.Ok("""[{"assetsType":"ZUQ","balance":"2.4","free":"2.4"},{"assetsType":"USDC","balance":"50.001","free":"40"}]"""));
        Type(trade.FormInput, "10.50");

        Press(trade.TradeBtn);
        Press(trade.TradeBtn);
        Assert.True(trade.IsTrading);
        Assert.False(trade.TradeBtn!.Interactable);
        RunUntil(() => Tips != null, "the outcome");
        // The reload after a done exchange has its own answer, which the message does not wait
        // for; after a refusal there is none to wait for.
        RunUntil(() => trade.PendingAnswers == 0, "the reloaded figures");
        Host.Step();

        Assert.Equal(message, Tips!.ContextText!.Value);
        Assert.Equal(1, Server.Count("assets:exchange"));
        Assert.True(trade.TradeBtn.Interactable);
        // The amount as the server keeps it, whatever zeros were typed after it.
        Assert.Equal("from=ZUQ&amount=10.5&to=USDC", Server.Last("assets:exchange").Body);
        Assert.Equal(balanceRequests, Server.Count("assets:balance"));
        Assert.Equal(balanceLine, trade.FormBlanceText!.Value);
        Assert.Equal(amountLeft, trade.FormInput!.Text);
        Assert.Equal("1USDC = 10000ZUQ", trade.RateText!.Value);
    }

    [Fact]
    public void Without_a_rate_the_panel_says_so_with_retry_instead_of_loading_forever_and_the_trade_button_does_nothing()
    {
        var trade = OpenTrade(new CannedReply(500, ""));
        Type(trade.FormInput, "5");
        // Without a rate the worth is unknown, so the trade must not go out even though an amount
        // is filled in.
        Press(trade.TradeBtn);
        RunUntilAnswered();

        Assert.Equal(NFT_Trade.RateNotRead, trade.RateText!.Value);
        // A dash and not "0.00", which would claim that 5 ZUQ are worth nothing.
        Assert.Equal("-", trade.BNBText!.Value);
        Assert.Equal(0, Server.Count("assets:exchange"));
        Assert.True(trade.Status!.CanRetry);

        Server.Reply("assets:exchangeRate", CannedReply.Ok(Envelope.Ok("\"0.0001\"")));
        Press(trade.Status.RetryBtn);
        RunUntil(() => trade.PendingAnswers == 0 && trade.RateText.Value != NFT_Trade.RateLoading, "the rate read again");
        Host.Step();
        Assert.Equal("1USDC = 10000ZUQ", trade.RateText.Value);
        // The amount typed before RETRY is still there and gets its worth from the new rate: 5 *
        // 0.0001 = 0.0005.
        Assert.Equal("0.0005", trade.BNBText.Value);
        Assert.False(trade.Status.CanRetry);
    }

    [Fact]
    public void While_answers_are_outstanding_max_and_trade_do_nothing()
    {
        Server.Reply("assets:balance", Envelope.Ok(Assets));
        // The rate never answers, so PendingAnswers goes from 2 to 1 and stays there.
        Server.Reply("assets:exchangeRate", CannedReply.NoReply);
        var trade = Open<NFT_Trade>(NFT_Trade.Path);
        RunUntil(() => trade.PendingAnswers == 1, "the balance");
        // A marker that the panel would not write itself: if MAX or the trade button set a worth,
        // it would be gone.
        trade.BNBText!.Value = "kept";

        Press(trade.MaxBtn);
        Press(trade.TradeBtn);

        Assert.Equal("", trade.FormInput!.Text);
        Assert.Equal("kept", trade.BNBText.Value);
        Assert.Equal(0, Server.Count("assets:exchange"));
    }

    [Fact]
    public void Closing_the_trade_panel_runs_its_close_action_once_after_destroying_it()
    {
        var trade = OpenTrade();
        var runs = new List<bool>();
        // Each run records whether the panel was already being destroyed, so a single true proves
        // both the number of runs and the order.
        trade.OnClose = () => runs.Add(trade.SceneObject.IsDestroying);

        Press(trade.CloseBtn);
        Host.Step();

        Assert.Equal([true], runs);
        Assert.True(trade.IsDestroyed);
    }
}
