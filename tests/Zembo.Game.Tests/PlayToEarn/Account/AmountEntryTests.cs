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
        if (amount != null) Assert.Equal(amount, money.Amount);
        Assert.Equal(refusal, why);
    }

    [Theory]
    [InlineData("0", Money.AboveZero)]
    [InlineData("0,0", Money.AboveZero)]
    [InlineData("", Money.EnterAmount)]
    [InlineData("50", null)]
    [InlineData("49,999999", null)]
    public void Only_an_amount_above_zero_and_within_the_balance_may_be_sent(string typed, string? refusal) =>
        Assert.Equal(refusal, Money.Refusal(typed, Money.Usdc, new Money(50, Money.Usdc), out _));

    private const string Friend = "0xd8dA6BF26964aF9D7eEd9e03E53415D37aA96045";

    /// <summary>The panels that take an amount of USDC: the transfer to the wallet and the send-out from it.</summary>
    public static TheoryData<string> Panels => new() { "Transfer", "Send out" };

    // Each amount case on each panel.
    private static TheoryData<string, string, string, string> OnEachPanel(params (string, string, string)[] cases)
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var panel in Panels)
            foreach (var (a, b, c) in cases) data.Add(panel, a, b, c);
        return data;
    }

    /// <summary>An amount field on its panel: the button that goes on to the confirmation, and the call that would ask the server for it.</summary>
    private sealed record AmountPanel(InputField Field, Text Message, Button Go, string AsksFor);

    private AmountPanel OpenPanel(string panel, string usdc)
    {
        if (panel == "Transfer")
        {
            Server.Reply("assets:balance", Envelope.Ok($$"""[{"assetsType":"USDC","balance":"{{usdc}}","free":"{{usdc}}"}]"""));
            var transfer = Open<NFT_Transfer>(NFT_Transfer.Path);
            RunUntil(() => transfer.Available != null, "the balance");
            return new AmountPanel(transfer.AmountInput!, transfer.AmountMessage!, transfer.TranferBtn!, "withdraw:queryFee");
        }
        Server.ReplyOk("wallet:balance", $$"""[{"asset":"USDC","balance":"{{usdc}}"}]""");
        Server.ReplyOk("nfts:myZembos", "[]");
        var send = Open<NFT_SendOut>(NFT_SendOut.Path);
        RunUntil(() => send.Available != null, "the wallet");
        Type(send.ToInput, Friend);
        return new AmountPanel(send.AmountInput!, send.AmountMessage!, send.ReviewBtn!, "wallet:sendQuote");
    }

    private void Focus(InputField field)
    {
        var p = field.Transform.WorldPosition;
        Host.Click(new Vector2(p.X, p.Y));
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_capped_amount_keeps_the_caret_at_its_end_so_the_next_key_does_not_land_inside_it(string panel)
    {
        var (field, message, _, _) = OpenPanel(panel, "89.5121");
        Focus(field);

        foreach (var key in "100") Host.TypeText(key.ToString());

        Assert.Equal("89.5121", field.Text);
        Assert.Equal(field.Text.Length, field.CaretPosition);
        Assert.Equal(Money.Capped(new Money(89.5121m, Money.Usdc)), message.Value);
        // Once the caret stayed where "100" ended, and the next digit made 89.05121.
        Host.TypeText("5");
        Assert.Equal("89.5121", field.Text);
    }

    public static TheoryData<string, string, string, string> RefusedKeys => OnEachPanel(
        ("1e2", "12", Money.NoExponent), ("-1", "1", Money.NotNegative), ("1.1234567", "1.123456", "More decimals than USDC has (6)."),
        ("1,2,", "1,2", Money.OneMark), ("4a", "4", Money.OnlyDigits));

    [Theory]
    [MemberData(nameof(RefusedKeys))]
    public void A_refused_key_is_taken_back_at_once_and_the_panel_says_why_until_a_deletion(string panel, string keys, string kept, string why)
    {
        var (field, message, _, _) = OpenPanel(panel, "50");
        Focus(field);

        foreach (var key in keys) Host.TypeText(key.ToString());

        Assert.Equal(kept, field.Text);
        Assert.Equal(why, message.Value);
        Host.PressKey(Zembo.Engine.Core.Key.Backspace);
        Assert.Equal("", message.Value);
    }

    public static TheoryData<string, string, string, string> PastedNonAmounts => OnEachPanel(
        ("1e2", Money.NoExponent, ""), ("-5", Money.NotNegative, ""), ("1,000.5", Money.OneMark, ""));

    [Theory]
    [MemberData(nameof(PastedNonAmounts))]
    public void A_pasted_amount_that_is_none_is_refused_whole(string panel, string pasted, string why, string kept)
    {
        var (field, message, _, _) = OpenPanel(panel, "50");
        Focus(field);
        Zembo.Engine.Platform.Ports.Clipboard.SetText(pasted);

        Host.PressKey(Zembo.Engine.Core.Key.Paste);

        Assert.Equal(kept, field.Text);
        Assert.Equal(why, message.Value);
    }

    public static TheoryData<string, string, string, string> Unsendable => OnEachPanel(
        ("0", Money.AboveZero, ""), ("", Money.EnterAmount, ""), ("0,000", Money.AboveZero, ""));

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void No_confirmation_opens_for_an_amount_that_cannot_be_sent(string panel, string typed, string why, string _)
    {
        var (field, message, go, asksFor) = OpenPanel(panel, "50");
        Type(field, typed);
        Press(go);
        RunFor(0.1);

        Assert.Null(UIRoot.Instance.FindUI<NFT_TransferConfirm>());
        Assert.Equal(why, message.Value);
        Assert.Equal(0, Server.Count(asksFor));
    }

    public static TheoryData<string, string, string, string> DecimalCommas => OnEachPanel(("1,5", "1.5", ""), ("0,000001", "0.000001", ""));

    [Theory]
    [MemberData(nameof(DecimalCommas))]
    public void A_decimal_comma_is_the_decimal_mark_all_the_way_to_the_server(string panel, string typed, string sent, string _)
    {
        var (field, _, go, asksFor) = OpenPanel(panel, "50");
        Server.Reply("withdraw:queryFee", CannedReply.Ok(Envelope.Ok("""{"amount":"0.0000001","asset":"USDC"}""")));
        Server.ReplyOk("wallet:sendQuote", $$"""{"to":"{{Friend}}","asset":"USDC","amount":"{{sent}}","zembo":"","fee":"0.5","feeAsset":"USDC","receive":"{{sent}}"}""");
        Type(field, typed);
        Press(go);
        RunUntil(() => Server.Count(asksFor) == 1, "the confirmation's figures");
        RunUntilAnswered();

        if (panel == "Transfer")
        {
            Assert.Equal(sent + " USDC", UIRoot.Instance.FindUI<NFT_TransferConfirm>()!.TransferText!.Value);
            Assert.Equal($"asset=USDC&amount={sent}", Server.Last("withdraw:queryFee").RawUrl.Split('?')[1]);
            return;
        }
        var send = UIRoot.Instance.FindUI<NFT_SendOut>()!;
        Assert.Equal($"to={Friend}&asset=USDC&amount={sent}&zembo=", Server.Last("wallet:sendQuote").RawUrl.Split('?')[1]);
        Server.ReplyOk("wallet:send", $$"""{"sendId":"s1","asset":"USDC","amount":"{{sent}}","status":0}""");
        Press(send.ConfirmBtn);
        RunUntil(() => Server.Count("wallet:send") == 1, "the send-out");
        Assert.Equal(sent, Server.Field("wallet:send", "amount"));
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
