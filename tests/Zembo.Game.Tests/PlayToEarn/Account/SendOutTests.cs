/*
 * Takes the send-out panel from its form through the server's quote to the confirmed send and its
 * receipt, with canned replies standing for the server. OpenSendOut sets the wallet and Zembo
 * replies, opens the panel and waits until both are answered; a test then sets the quote reply
 * before pressing Review, and the send reply before pressing Confirm. What the panel asked is read
 * back from the server's recorded requests, both their number and their exact text. The history
 * line for a send-out and the button that opens the panel are checked on their own.
 */
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The send-out panel against canned replies: the form, the server's review in its place, one send-out on Confirm and its receipt.</summary>
public sealed class SendOutTests : FakeServerScreenTest
{
    /// <summary>
    /// The mixed case is the address's EIP-55 checksum, so changing the case of a letter makes it a
    /// different input for these tests.
    /// </summary>
    private const string Friend = "0xd8dA6BF26964aF9D7eEd9e03E53415D37aA96045";
    /// <summary>
    /// The second Zembo has no tokenAddress, and so must not be offered for sending.
    /// </summary>
    private const string Zembos = """[{"id":5,"name":"Zembo #5","tokenAddress":"eip155:31337/erc721:0xAb/5"},{"id":6,"name":"Zembo #6"}]""";

    /// <summary>
    /// Counting the requests shows only that they were sent; RunUntilAnswered then waits for the
    /// replies, without which the choices and the available amount would not be filled in.
    /// </summary>
    private NFT_SendOut OpenSendOut()
    {
        Server.ReplyOk("wallet:balance", """[{"asset":"ZUQ","balance":"0"},{"asset":"USDC","balance":"9.5"}]""");
        Server.ReplyOk("nfts:myZembos", Zembos);
        var panel = Open<NFT_SendOut>(NFT_SendOut.Path);
        RunUntil(() => Server.Count("wallet:balance") == 1 && Server.Count("nfts:myZembos") == 1, "the wallet and the Zembos");
        RunUntilAnswered("the wallet and the Zembos");
        return panel;
    }

    [Fact]
    public void The_form_offers_USDC_and_the_minted_Zembos_and_hides_the_amount_for_a_Zembo()
    {
        var panel = OpenSendOut();

        Assert.Equal("9.5", panel.AvailableText!.Value);
        // Zembo #6 is left out for want of a token address, so index 1 is Zembo #5.
        Assert.Equal(["USDC", "Zembo #5"], panel.WhatDropDown!.Options.Select(o => o.Text));
        Assert.True(panel.AmountRow!.ActiveSelf);
        panel.WhatDropDown.Value = 1;

        Assert.Equal("eip155:31337/erc721:0xAb/5", panel.ChosenZembo);
        Assert.False(panel.AmountRow.ActiveSelf);
    }

    [Fact]
    public void Review_shows_the_servers_quote_and_Confirm_sends_what_was_reviewed_once_then_the_receipt()
    {
        var panel = OpenSendOut();
        Server.ReplyOk("wallet:sendQuote", $$"""{"to":"{{Friend}}","asset":"USDC","amount":"4","zembo":"","fee":"0.5","feeAsset":"USDC","receive":"4"}""");
        // Typed in lower case while the quote answers with the checksummed form: the review and
        // the later send must both use the server's spelling, not the typed one.
        Type(panel.ToInput, Friend.ToLowerInvariant());
        Type(panel.AmountInput, "4");
        Press(panel.ReviewBtn);
        RunUntil(() => panel.ReviewView!.ActiveSelf, "the review");

        Assert.Equal($"/api/v1/wallet:sendQuote?to={Friend.ToLowerInvariant()}&asset=USDC&amount=4&zembo=", Server.Last("wallet:sendQuote").RawUrl);
        Assert.False(panel.FormView!.ActiveSelf);
        Assert.Equal((Friend, "4 USDC", "0.5 USDC from your spending account", "4 USDC"),
            (panel.ToText!.Value, panel.SendText!.Value, panel.FeeText!.Value, panel.ReceiveText!.Value));

        Server.ReplyOk("wallet:send", """{"sendId":"5f2b9c8e7d6a5f4e3d2c1b0a99887766","asset":"USDC","amount":"4","status":0}""");
        Press(panel.ConfirmBtn);
        // The second press lands while the first send is under way and must not lead to a second
        // request.
        Press(panel.ConfirmBtn);
        RunUntil(() => Tips is not null, "the receipt");

        Assert.Equal(1, Server.Count("wallet:send"));
        Assert.Equal(("to", Friend, "USDC", "4"), ("to", Server.Field("wallet:send", "to"), Server.Field("wallet:send", "asset"), Server.Field("wallet:send", "amount")));
        // Sent as one intent, so a retry after a lost answer would send nothing twice.
        Assert.Matches("^[0-9a-f]{32}$", Server.Last("wallet:send").Headers["idempotency-key"]);
        Assert.Equal("SENT OUT", Tips!.TitelText!.Value);
        // The id is cut to its first and last seven characters, and the line saying it is on its
        // way goes with status 0 in the reply.
        Assert.Equal(string.Join("\n", "Sent: 4 USDC", "To: 0xd8dA6...aA96045", "Fee: 0.5 USDC", "They receive: 4 USDC", NFT_SendOut.OnItsWay, "Send-out 5f2b9c8...9887766"),
            Tips.ContextText!.Value);
        Assert.False(IsOpen<NFT_SendOut>());
    }

    [Fact]
    public void A_refused_review_shows_the_servers_reason_and_stays_on_the_form()
    {
        var panel = OpenSendOut();
        Server.ReplyRefused("wallet:sendQuote", "SD001", "the recipient address has a letter in the wrong case for its checksum (EIP-55): check it for a typing error");
        // Differs from Friend in the case of its first letter after "0x" only.
        Type(panel.ToInput, "0xD8dA6BF26964aF9D7eEd9e03E53415D37aA96045");
        Type(panel.AmountInput, "1");
        Press(panel.ReviewBtn);
        RunUntil(() => Tips is not null, "the refusal");

        Assert.Contains("checksum (EIP-55)", Tips!.ContextText!.Value);
        Assert.True(panel.FormView!.ActiveSelf);
        Assert.False(panel.ReviewView!.ActiveSelf);
        // Confirm is pressed although no review is showing. The short run afterwards gives a
        // wrongly sent request time to reach the server before the count is read.
        Press(panel.ConfirmBtn);
        RunFor(0.2);
        Assert.Equal(0, Server.Count("wallet:send"));
    }

    [Fact]
    public void A_Zembo_is_reviewed_by_its_ID_without_an_amount_and_Back_returns_to_the_form()
    {
        var panel = OpenSendOut();
        panel.WhatDropDown!.Value = 1;
        Server.ReplyOk("wallet:sendQuote", $$"""{"to":"{{Friend}}","asset":"ZEMBO","amount":"1","zembo":"eip155:31337/erc721:0xAb/5","fee":"0.5","feeAsset":"USDC","receive":"1"}""");
        Type(panel.ToInput, Friend);
        Press(panel.ReviewBtn);
        RunUntil(() => panel.ReviewView!.ActiveSelf, "the review");

        // The amount stays empty for a Zembo, and its ID is escaped, ":" as %3A and "/" as %2F, to
        // survive as one query value.
        Assert.Equal($"/api/v1/wallet:sendQuote?to={Friend}&asset=ZEMBO&amount=&zembo=eip155%3A31337%2Ferc721%3A0xAb%2F5", Server.Last("wallet:sendQuote").RawUrl);
        // The quote's amount of 1 is not shown; the Zembo's name takes its place.
        Assert.Equal(("Zembo #5", "Zembo #5"), (panel.SendText!.Value, panel.ReceiveText!.Value));
        Press(panel.BackBtn);
        Assert.True(panel.FormView!.ActiveSelf);
        // Going back drops the review, so Confirm has nothing left to send until Review is pressed
        // again.
        Press(panel.ConfirmBtn);
        RunFor(0.2);
        Assert.Equal(0, Server.Count("wallet:send"));
    }

    /// <summary>
    /// The last part depends on how far the send-out got: a chain state is shown as it is, a refund
    /// says that the fee was given back, and a transaction is added only when there is a hash. A
    /// Zembo is written "a Zembo" without its amount, and address and hash are shortened to seven
    /// characters at both ends.
    /// </summary>
    [Theory]
    [InlineData("USDC", "4", "done", "final", "0xdcee1234567890abcdef0ff1ed7", "4 USDC to 0xd8dA6...aA96045 · fee 0.5 USDC · final · tx 0xdcee1...0ff1ed7")]
    [InlineData("ZEMBO", "1", "refunded", null, null, "a Zembo to 0xd8dA6...aA96045 · fee 0.5 USDC · fee given back")]
    [InlineData("ZEMBO", "1", "pending", "included", null, "a Zembo to 0xd8dA6...aA96045 · fee 0.5 USDC · included")]
    public void A_send_out_in_the_history_says_what_went_where_its_fee_and_where_it_stands(string asset, string amount, string status, string? chainState,
        string? txHash, string detail)
    {
        var entry = NFT_History.From(new NFT.API.WithdrawAssetsRecordsData
        {
            recordId = "s1", recordType = "send", time = 9000, assetsType = asset, amount = amount, fee = "0.5", toAssetsType = asset, toAmount = amount,
            status = status, description = "to " + Friend, chainState = chainState, txHash = txHash,
        });
        Assert.Equal(("Sent out", detail), (entry.Title, entry.Detail));
    }

    [Fact]
    public void The_wallet_view_opens_the_send_out_panel()
    {
        Server.ReplyOk("nfts:myZembos", "[]");
        var balance = Open<NFT_Blance>(NFT_Blance.Path);
        // The send button is pressed from the wallet view, so that view is chosen first.
        balance.ShowView(spending: false);
        Press(balance.SendBtn);
        Assert.True(IsOpen<NFT_SendOut>());
    }
}
