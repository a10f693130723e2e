/*
 * Checks how a typed amount becomes an exact figure or a refusal, from the parser up to the
 * request the server receives. Two theories call Money directly; the others drive the transfer and
 * trade panels by pointer and keyboard, with canned replies behind them. Each panel test registers
 * its balance reply before opening the panel and waits for the answer before typing, because the
 * cap on an amount comes from that balance.
 */
using System.Numerics;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>Amounts typed as meant: one decimal mark, "." or ","; everything else refused with a reason before any confirmation opens.</summary>
public sealed class AmountEntryTests : FakeServerScreenTest
{
    /// <summary>
    /// A case has either an amount, a refusal, or neither. An empty field and a lone "." fall in
    /// the last group: nothing is read, yet there is no reason to show, since the player may still
    /// be typing. "1,000.5" is refused rather than read as a thousand, because it holds two marks.
    /// </summary>
    [Theory]
    [InlineData("12", "12", null)]
    [InlineData("1,5", "1.5", null)]
    [InlineData("1.5", "1.5", null)]
    [InlineData(",5", "0.5", null)]
    [InlineData("12.", "12", null)]
    [InlineData("0,000001", "0.000001", null)]
    [InlineData("1e2", null, Money.NoExponent)]
    [InlineData("-1", null, Money.NotNegative)]
    [InlineData("1,000.5", null, Money.OneMark)]
    [InlineData("1.000,5", null, Money.OneMark)]
    [InlineData("1 000", null, Money.OneMark)]
    [InlineData("12$", null, Money.OnlyDigits)]
    [InlineData("1.1234567", null, "More decimals than USDC has (6).")]
    [InlineData("1234567890123456", null, Money.TooLarge)]
    [InlineData("", null, null)]
    [InlineData(".", null, null)]
    public void Typed_text_reads_as_an_exact_amount_or_names_what_is_wrong(string typed, string? amount, string? refusal)
    {
        var read = Money.TryReadTyped(typed, Money.Usdc, out var money, out var why);

        Assert.Equal(amount != null, read);
        // Amount is compared as text, so the canonical form counts: ",5" must give "0.5" and "12."
        // must give "12".
        if (amount != null) Assert.Equal(amount, money.Amount);
        Assert.Equal(refusal, why);
    }

    /// <summary>
    /// The balance here is 50 USDC and the limit includes it, so "50" passes. Empty text, which the
    /// parser leaves without a reason, gets one here because this check guards sending.
    /// </summary>
    [Theory]
    [InlineData("0", Money.AboveZero)]
    [InlineData("0,0", Money.AboveZero)]
    [InlineData("", Money.EnterAmount)]
    [InlineData("50", null)]
    [InlineData("49,999999", null)]
    public void Only_an_amount_above_zero_and_within_the_balance_may_be_sent(string typed, string? refusal) =>
        Assert.Equal(refusal, Money.Refusal(typed, Money.Usdc, new Money(50, Money.Usdc), out _));

    /// <summary>
    /// Opens the transfer panel with a known balance. The same figure stands in both "balance" and
    /// "free", and the wait on Available ensures the cap is known before a test types.
    /// </summary>
    private NFT_Transfer OpenTransfer(string usdc)
    {
        Server.Reply("assets:balance", Envelope.Ok($$"""[{"assetsType":"USDC","balance":"{{usdc}}","free":"{{usdc}}"}]"""));
        var transfer = Open<NFT_Transfer>(NFT_Transfer.Path);
        RunUntil(() => transfer.Available != null, "the balance");
        return transfer;
    }

    /// <summary>
    /// Keys sent through the host go to the focused field, so a test that types has to click the
    /// field first.
    /// </summary>
    private void Focus(InputField field)
    {
        var p = field.Transform.WorldPosition;
        Host.Click(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// With 89.5121 available, "1" and "10" fit, while "100" is over and is replaced by the seven
    /// characters "89.5121". The caret has to move from 3 to 7 with it.
    /// </summary>
    [Fact]
    public void A_capped_amount_keeps_the_caret_at_its_end_so_the_next_key_does_not_land_inside_it()
    {
        var transfer = OpenTransfer("89.5121");
        var field = transfer.AmountInput!;
        Focus(field);

        foreach (var key in "100") Host.TypeText(key.ToString());

        Assert.Equal("89.5121", field.Text);
        Assert.Equal(field.Text.Length, field.CaretPosition);
        Assert.Equal(Money.Capped(new Money(89.5121m, Money.Usdc)), transfer.Amount.Message);
        // Once the caret stayed where "100" ended, and the next digit made 89.05121.
        Host.TypeText("5");
        Assert.Equal("89.5121", field.Text);
    }

    /// <summary>
    /// Keys go in one by one, so a refused key vanishes while later ones still count: in "1e2" the
    /// "e" is dropped and the "2" lands, leaving "12". The message outlasts that accepted "2" and
    /// goes with the Backspace.
    /// </summary>
    [Theory]
    [InlineData("1e2", "12", Money.NoExponent)]
    [InlineData("-1", "1", Money.NotNegative)]
    [InlineData("1.1234567", "1.123456", "More decimals than USDC has (6).")]
    [InlineData("1,2,", "1,2", Money.OneMark)]
    [InlineData("4a", "4", Money.OnlyDigits)]
    public void A_refused_key_is_taken_back_at_once_and_the_panel_says_why_until_a_deletion(string keys, string kept, string message)
    {
        var transfer = OpenTransfer("50");
        Focus(transfer.AmountInput!);

        foreach (var key in keys) Host.TypeText(key.ToString());

        Assert.Equal(kept, transfer.AmountInput!.Text);
        Assert.Equal(message, transfer.AmountMessage!.Value);
        Host.PressKey(Zembo.Engine.Core.Key.Backspace);
        Assert.Equal("", transfer.AmountMessage.Value);
    }

    /// <summary>
    /// Unlike typing, a paste is judged as one text: "1e2" leaves the field empty instead of
    /// leaving "12".
    /// </summary>
    [Theory]
    [InlineData("1e2", Money.NoExponent)]
    [InlineData("-5", Money.NotNegative)]
    [InlineData("1,000.5", Money.OneMark)]
    public void A_pasted_amount_that_is_none_is_refused_whole(string pasted, string message)
    {
        var transfer = OpenTransfer("50");
        Focus(transfer.AmountInput!);
        Zembo.Engine.Platform.Ports.Clipboard.SetText(pasted);

        Host.PressKey(Zembo.Engine.Core.Key.Paste);

        Assert.Equal("", transfer.AmountInput!.Text);
        Assert.Equal(message, transfer.AmountMessage!.Value);
    }

    [Theory]
    [InlineData("1,5", "1.5 USDC")]
    [InlineData("0,000001", "0.000001 USDC")]
    public void A_decimal_comma_is_the_decimal_mark_all_the_way_to_the_server(string typed, string confirmed)
    {
        var transfer = OpenTransfer("50");
        Server.Reply("withdraw:queryFee", CannedReply.Ok(Envelope.Ok("""{"amount":"0.0000001","asset":"USDC"}""")));
        Type(transfer.AmountInput, typed);
        Press(transfer.TranferBtn);
        var confirm = UIRoot.Instance.FindUI<NFT_TransferConfirm>()!;
        RunUntil(() => !confirm.IsLocked, "the fee");

        Assert.Equal(confirmed, confirm.TransferText!.Value);
        // Cutting the last five characters removes " USDC", so "1.5 USDC" is compared with the
        // query as "1.5".
        Assert.Equal($"asset=USDC&amount={confirmed[..^5]}", Server.Last("withdraw:queryFee").RawUrl.Split('?')[1]);
    }

    /// <summary>
    /// The refusal has to come before the confirmation panel exists, so no fee is asked for either.
    /// </summary>
    [Theory]
    [InlineData("0", Money.AboveZero)]
    [InlineData("", Money.EnterAmount)]
    public void No_confirmation_opens_for_an_amount_that_cannot_be_sent(string typed, string message)
    {
        var transfer = OpenTransfer("50");
        Type(transfer.AmountInput, typed);
        Press(transfer.TranferBtn);

        Assert.Null(UIRoot.Instance.FindUI<NFT_TransferConfirm>());
        Assert.Equal(message, transfer.AmountMessage!.Value);
        Assert.Equal(0, Server.Count("withdraw:queryFee"));
    }

    [Fact]
    public void The_trade_panel_reads_and_refuses_amounts_the_same_way_and_sends_the_exact_amount()
    {
        Server.Reply("assets:balance", Envelope.Ok("""[{"assetsType":"ZUQ","balance":"437.25"}]"""));
        Server.Reply("assets:exchangeRate", CannedReply.Ok(Envelope.Ok("\"0.0001\"")));
        Server.Reply("assets:exchange", Envelope.Ok("\"ok\""));
        var trade = Open<NFT_Trade>(NFT_Trade.Path);
        RunUntil(() => trade.PendingAnswers == 0, "the balance and the rate");
        Focus(trade.FormInput!);

        // The "e" is taken back, so the ",5" typed next completes "1,5". At a rate of 0.0001 that
        // shows 0.00015, and the request carries 1.5 with a point.
        foreach (var key in "1e") Host.TypeText(key.ToString());
        Assert.Equal(("1", Money.NoExponent), (trade.FormInput!.Text, trade.AmountMessage!.Value));
        Host.TypeText(",5");
        Host.Step();
        Assert.Equal("0.00015", trade.BNBText!.Value);
        Press(trade.TradeBtn);
        RunUntil(() => Server.Count("assets:exchange") == 1, "the exchange");

        Assert.Equal("from=ZUQ&amount=1.5&to=USDC", Server.Last("assets:exchange").Body);
    }
}
