/*
 * Checks the history panel twice: against canned pages, where wording, paging and failures can be
 * set exactly, and against a reference server, where real actions create the records. In the
 * canned tests Record and Page build the JSON, OpenHistory opens the panel with a fixed time zone,
 * and Items and Texts turn its rows into plain strings for comparison. Answers arrive while the
 * host runs, so the tests wait for rows or notes before they compare.
 */
using Zembo.Engine.Core;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.NftUi.WalletScreens;

/// <summary>The history panel against canned pages: what each kind of record says, paging, and an empty or unreachable history.</summary>
public sealed class HistoryPanelTests : FakeServerScreenTest
{
    /// <summary>
    /// Unix time in milliseconds that falls on noon in UTC, so a shift by an hour or by a day is
    /// easy to see in the shown text.
    /// </summary>
    private const long March10Noon = 1773144000000;

    /// <summary>
    /// Builds one record as JSON. Amounts are sent as strings, and a missing tx or chain becomes a
    /// JSON null, not an empty string. The id is made of time and type, so records that agree in
    /// both share it; the paging test relies on such records still getting a row each.
    /// </summary>
    private static string Record(string type, string amount, string asset, string fee = "", string to = "", string toAsset = "", string status = "done",
        string description = "", string? tx = null, string? chain = null, long time = March10Noon) =>
        $$"""{"recordId":"r{{time}}{{type}}","recordType":"{{type}}","time":{{time}},"assetsType":"{{asset}}","amount":"{{amount}}","fee":"{{fee}}","toAssetsType":"{{toAsset}}","toAmount":"{{to}}","status":"{{status}}","description":"{{description}}","txHash":{{(tx == null ? "null" : "\"" + tx + "\"")}},"chainState":{{(chain == null ? "null" : "\"" + chain + "\"")}}}""";

    /// <summary>
    /// The count is the length of the whole history, not of this page: a count of 23 with 20
    /// records tells the panel that more can be loaded.
    /// </summary>
    private static string Page(long count, params string[] records) => Ok($$"""{"count":{{count}},"list":[{{string.Join(",", records)}}]}""");

    private NFT_History OpenHistory()
    {
        var panel = Open<NFT_History>(NFT_History.Path);
        // Without a fixed zone the expected times would depend on the machine running the tests.
        panel.Zone = TimeZoneInfo.Utc;
        return panel;
    }

    private static List<NFT_HistoryItem> Items(NFT_History panel) =>
        Rows(panel.ListRoot).Select(r => r.GetComponent<NFT_HistoryItem>()!).ToList();

    /// <summary>
    /// A hidden text is reported as "-", so the comparison also covers which lines are switched
    /// off, whatever text they still hold.
    /// </summary>
    private static string Shown(Zembo.Engine.UI.Text? text) => text!.SceneObject.ActiveSelf ? text.Value : "-";

    private static string[] Texts(NFT_HistoryItem i) =>
        [Shown(i.TitleText), Shown(i.TimeText), Shown(i.AmountText), Shown(i.DetailText), Shown(i.StatusText), Shown(i.TxText)];

    /// <summary>
    /// A withdrawal shows the amount taken, 12.5, and splits it into the fee of 0.5 and the 12 that
    /// arrive. The transaction is cut to its first eight and last six characters, and its line is
    /// hidden when there is none. The sign-in lies one day and one minute before noon, hence 11:59
    /// on the previous day.
    /// </summary>
    [Fact]
    public void Each_kind_of_record_shows_what_moved_when_with_its_fee_state_and_transaction()
    {
        Server.Reply("assets:records", Page(5,
            Record("withdraw", "12.5", "USDC", fee: "0.5", to: "12", toAsset: "USDC", status: "pending", tx: "0x9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08", chain: "sent"),
            Record("withdraw", "3", "USDC", fee: "0.5", to: "2.5", toAsset: "USDC", status: "refunded"),
            Record("exchange", "50", "ZUQ", to: "0.005", toAsset: "USDC"),
            Record("purchase", "1", "USDC", description: "Potion Of Health"),
            Record("check-in", "100", "ZUQ", time: March10Noon - 86_400_000 - 60_000)));

        var panel = OpenHistory();
        RunUntil(() => Items(panel).Count == 5, "the rows");

        Assert.Equal([
            ["Withdrawal to wallet", "2026-03-10 12:00", "-12.5 USDC", "Fee 0.5 USDC, 12 USDC to the wallet", "Pending", "Tx 0x9f86d0…f00a08 (sent)"],
            ["Withdrawal to wallet", "2026-03-10 12:00", "-3 USDC", "Fee 0.5 USDC, 2.5 USDC to the wallet", "Refunded", "-"],
            ["Exchange", "2026-03-10 12:00", "-50 ZUQ → +0.005 USDC", "-", "Done", "-"],
            ["Purchase: Potion Of Health", "2026-03-10 12:00", "-1 USDC", "-", "Done", "-"],
            ["Sign-in reward", "2026-03-09 11:59", "+100 ZUQ", "-", "Done", "-"],
        ], Items(panel).Select(Texts));
        Assert.Equal([NFT_HistoryItem.Pending, NFT_HistoryItem.Refunded, NFT_HistoryItem.Done], Items(panel).Take(3).Select(i => i.StatusText!.Color));
        Assert.False(panel.NoteText!.SceneObject.ActiveSelf);
        // All 5 of the 5 counted records are shown, so there is nothing more to load.
        Assert.False(panel.MoreBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With 23 records and pages of 20, the first page leaves the button visible and the second,
    /// with 3 rows, hides it. The start sent to the server is a record offset, so it goes from 0 to
    /// 20 and not from 0 to 1.
    /// </summary>
    [Fact]
    public void More_loads_the_next_page_below_once_and_disappears_when_all_are_shown()
    {
        var first = Enumerable.Range(0, NFT_History.PageSize).Select(i => Record("check-in", "100", "ZUQ", time: March10Noon - i * 1000L)).ToArray();
        Server.Reply("assets:records", Page(23, first));
        var panel = OpenHistory();
        RunUntil(() => panel.MoreBtn!.SceneObject.ActiveSelf, "the first page");
        Assert.Equal(NFT_History.PageSize, Items(panel).Count);
        Assert.EndsWith("?pageStart=0&pageSize=20", LastRequest("assets:records").RawUrl);

        // The delay keeps the second page on its way while LoadMore is called again below; that
        // call must be ignored, which leaves two requests in total.
        Server.Reply("assets:records", new CannedReply(200, Page(23, Record("exchange", "1", "ZUQ"), Record("exchange", "2", "ZUQ"), Record("exchange", "3", "ZUQ")),
            Delay: TimeSpan.FromMilliseconds(200)));
        Press(panel.MoreBtn);
        panel.LoadMore();
        Assert.Equal(NFT_History.Loading, panel.NoteText!.Value);
        RunUntil(() => Items(panel).Count == 23, "the second page");

        Assert.Equal(2, Requests("assets:records"));
        Assert.EndsWith("?pageStart=20&pageSize=20", LastRequest("assets:records").RawUrl);
        // The new rows must follow the 20 old ones in the order sent.
        Assert.Equal(["-1 ZUQ", "-2 ZUQ", "-3 ZUQ"], Items(panel).Skip(20).Select(i => i.AmountText!.Value));
        Assert.False(panel.MoreBtn!.SceneObject.ActiveSelf);
        Assert.False(panel.NoteText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// After a failure the More button stays visible and serves as the retry. An empty history
    /// hides it, as a count of 0 leaves nothing to ask for, but keeps the note.
    /// </summary>
    [Fact]
    public void An_empty_history_says_so_and_an_unreachable_server_offers_to_try_again()
    {
        Server.Reply("assets:records", new CannedReply(500, "down"));
        var panel = OpenHistory();
        RunUntil(() => panel.NoteText!.Value == NFT_History.Unreachable, "the failure");
        Assert.True(panel.MoreBtn!.SceneObject.ActiveSelf);
        Assert.Empty(Items(panel));

        Server.Reply("assets:records", Page(0));
        Press(panel.MoreBtn);
        RunUntil(() => panel.NoteText!.Value == NFT_History.Empty, "the empty page");
        Assert.True(panel.NoteText!.SceneObject.ActiveSelf);
        Assert.False(panel.MoreBtn.SceneObject.ActiveSelf);
        Assert.Empty(Items(panel));
    }

    /// <summary>
    /// The two views have separate history buttons; the wallet view's is pressed only after
    /// switching to that view.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_views_of_the_balance_panel_open_the_history(bool spending)
    {
        Server.Reply("assets:balance", Ok("[]"));
        Server.Reply("wallet:balance", Ok("[]"));
        Server.Reply("nfts:myZembos", Ok("[]"));
        Server.Reply("assets:records", Page(1, Record("check-in", "100", "ZUQ")));
        var balance = Open<NFT_Blance>(NFT_Blance.Path);
        if (!spending) Press(balance.WalletBtn);

        Press(spending ? balance.HistoryBtn : balance.WalletHistoryBtn);

        Assert.True(IsOpen<NFT_History>());
        var panel = UIRoot.Instance.FindUI<NFT_History>()!;
        RunUntil(() => Items(panel).Count == 1, "the row");
    }
}

/// <summary>The history as the real server fills it.</summary>
public sealed class HistoryReferenceTests(ReferenceServerFixture fixture) : ReferenceScreenTest(fixture), IClassFixture<ReferenceServerFixture>
{
    /// <summary>
    /// The exchange is sent only after the sign-in has been answered. That fixes which record is
    /// newer, so the expected order, exchange first, does not depend on timing.
    /// </summary>
    [Fact]
    public void A_sign_in_reward_and_an_exchange_appear_newest_first()
    {
        RegisterAndLogIn();
        var done = 0;
        // The counter rises only after the assertion in the callback, so a refused sign-in can
        // never satisfy the wait below.
        NFT.API.Tasks.Instance.Tasks_Do("1", r => { Assert.True(r is { success: true }); done++; }, null);
        RunUntil(() => done == 1, "the sign-in");
        NFT.API.Withdraw.Instance.Withdraw_AssetsExchange("ZUQ", "50", "USDC", r => { Assert.True(r is { success: true }, r?.msg); done++; }, null);
        RunUntil(() => done == 2, "the exchange");

        var panel = Open<NFT_History>(NFT_History.Path);
        RunUntil(() => Rows(panel.ListRoot).Count == 2, "the rows");

        var items = Rows(panel.ListRoot).Select(r => r.GetComponent<NFT_HistoryItem>()!).ToList();
        Assert.Equal(["Exchange", "Sign-in reward"], items.Select(i => i.TitleText!.Value));
        Assert.Equal("-50 ZUQ → +0.005 USDC", items[0].AmountText!.Value);
        // Only the sign is checked, which keeps the test independent of how much the server pays
        // for a sign-in.
        Assert.StartsWith("+", items[1].AmountText!.Value);
        Assert.Empty(Log.Errors);
    }
}
