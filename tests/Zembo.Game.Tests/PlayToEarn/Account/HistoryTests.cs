/*
 * Checks how the history panel turns the server's record pages into rows, and how it behaves while
 * loading, at the end, when empty and after a failure. HistoryTests scripts "assets:records" with
 * JSON built by Page and Exchange, opens the panel through OpenHistory and reads its entries,
 * status line and MORE button. HistoryReferenceTests instead makes real exchanges on the reference
 * server and reads them back through the same panel. In both, a page is ready only once IsLoading
 * has fallen, and a reply must be scripted before the press or opening that asks for it.
 */
using System.Globalization;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The history: the server's one list of movements, newest first, a page at a time.</summary>
public sealed class HistoryTests : FakeServerScreenTest
{
    /// <summary>
    /// The count is the total the server claims to hold, not the number of records passed: Page(25,
    /// ...) with 20 records leaves more to fetch, while Page(0) gives an empty list.
    /// </summary>
    private static string Page(long count, params string[] records) => Envelope.Ok($$"""{"count":{{count}},"list":[{{string.Join(",", records)}}]}""");

    /// <summary>
    /// The id makes both the record id and the amounts unique: id 100 becomes "e100", 100 USDC for
    /// 1000000 ZUQ. Tests rely on that to tell rows apart by their detail text. The time is left to
    /// the caller, who keeps it falling so that the list is newest first.
    /// </summary>
    private static string Exchange(int id, long time) =>
        $$"""{"recordId":"e{{id}}","recordType":"exchange","time":{{time}},"assetsType":"USDC","amount":"{{id}}","fee":"","toAssetsType":"ZUQ","toAmount":"{{id * 10000}}","status":"done"}""";

    /// <summary>
    /// Looks at the panel before a frame has run for the answer, so it catches the loading text and
    /// proves that the empty text does not show too early. The step after loading lets the rows and
    /// the buttons settle before a test reads them.
    /// </summary>
    private NFT_History OpenHistory()
    {
        var history = Open<NFT_History>(NFT_History.Path);
        Assert.Equal(NFT_History.Loading, StatusOf(history).Shown);
        Assert.Equal("", history.EmptyText!.Value);
        RunUntil(() => !history.IsLoading, "the first page");
        Host.Step();
        return history;
    }

    // Found in the panel rather than through its field, so a panel without a status line fails here.
    private static NftStatus StatusOf(NFT_History history) =>
        history.SceneObject.GetComponentInChildren<NftStatus>() ?? throw new Xunit.Sdk.XunitException("the history has no status line");

    [Fact]
    public void Every_kind_of_record_shows_with_its_amount_fee_and_state_from_one_paged_call()
    {
        // Eight records with a count of 8, so this page is also the last. They cover the wording
        // that depends on more than the type: a pending withdrawal shows its chain state, a
        // refunded one its description, and the two grants differ in title by their description
        // alone.
        Server.Reply("assets:records", Page(8,
            """{"recordId":"w2","recordType":"withdraw","time":5000,"assetsType":"USDC","amount":"1.123457","fee":"0.5","toAssetsType":"USDC","toAmount":"0.623457","status":"pending","description":"","txHash":"0xabcdef0123456789abcdef","chainState":"sent"}""",
            """{"recordId":"o1","recordType":"purchase","time":4000,"assetsType":"USDC","amount":"0.5","fee":"","status":"done","description":"Potion Of Stamina"}""",
            """{"recordId":"e1","recordType":"exchange","time":3500,"assetsType":"ZUQ","amount":"50","fee":"","toAssetsType":"USDC","toAmount":"0.005","status":"done"}""",
            """{"recordId":"w1","recordType":"withdraw","time":3000,"assetsType":"USDC","amount":"20","fee":"0.5","toAssetsType":"USDC","toAmount":"19.5","status":"refunded","description":"19.5 USDC to the wallet, fee 0.5 USDC"}""",
            """{"recordId":"c1","recordType":"check-in","time":1000,"assetsType":"ZUQ","amount":"200","fee":"","status":"done"}""",
            """{"recordId":"level-20119","recordType":"level","time":900,"assetsType":"ZUQ","amount":"437","fee":"","status":"done","description":"2025-01-31 (UTC)"}""",
            """{"recordId":"g1","recordType":"grant","time":800,"assetsType":"USDC","amount":"100","fee":"","status":"done","description":"starting grant"}""",
            """{"recordId":"g2","recordType":"grant","time":700,"assetsType":"USDC","amount":"25","fee":"","status":"done","description":"credit"}"""));

        var history = OpenHistory();

        // The 24-character hash is cut to its first seven and last seven characters, giving
        // "0xabcde...9abcdef".
        Assert.Equal(
            [
                ("Transfer to wallet", "1.123457 USDC · sent · tx 0xabcde...9abcdef"),
                ("Bought Potion Of Stamina", "0.5 USDC · paid"),
                ("Exchange", "50 ZUQ → 0.005 USDC · done"),
                ("Transfer to wallet", "20 USDC · refunded to your spending account · 19.5 USDC to the wallet, fee 0.5 USDC"),
                ("Sign-in reward", "200 ZUQ · claimed"),
                ("Level earnings", "+437 ZUQ · 2025-01-31 (UTC)"),
                ("Starting grant", "+100 USDC"),
                ("Credit", "+25 USDC"),
            ],
            history.Entries.Select(e => (e.Title, e.Detail)));
        // The entries are the panel's data; the rows are looked at as well to show that the data
        // was really drawn, in the same order.
        var rows = Rows(history.ListRoot);
        Assert.Equal(8, rows.Count);
        Assert.Equal("Bought Potion Of Stamina", rows[1].Find("Title")!.GetComponent<Zembo.Engine.UI.Text>()!.Value);
        Assert.Equal("", history.EmptyText!.Value);
        Assert.False(history.MoreBtn!.SceneObject.ActiveSelf);
        // One call for everything: the whole withdrawal and order lists are not read any more.
        Assert.Contains("recordType=&pageStart=0&pageSize=20", Server.Last("assets:records").RawUrl);
        Assert.Equal(1, Server.Count("assets:records"));
        Assert.Equal(0, Server.Count("withdraw:userRecords") + Server.Count("trading/orders:my") + Server.Count("tasks:records"));
    }

    [Fact]
    public void MORE_fetches_the_next_page_once_while_it_is_on_its_way_skips_a_record_seen_before_and_hides_at_the_end()
    {
        // Ids run from 100 down to 81 and times from 100000 down to 99981, a full page out of 25.
        Server.Reply("assets:records", Page(25, Enumerable.Range(0, 20).Select(i => Exchange(100 - i, 100_000 - i)).ToArray()));
        var history = OpenHistory();
        Assert.Equal(20, Rows(history.ListRoot).Count);
        Assert.True(history.MoreBtn!.SceneObject.ActiveSelf);

        // A new record came in meanwhile, so the old 20th is now the 21st and comes again first on the next page.
        Server.Reply("assets:records", new Support.CannedReply(200,
            Page(26, Enumerable.Range(19, 7).Select(i => Exchange(100 - i, 100_000 - i)).ToArray()), Delay: TimeSpan.FromMilliseconds(300)));
        // The delayed reply keeps the request under way here, so the second press and the direct
        // LoadMore both meet a panel that is still loading and must not send a request.
        Press(history.MoreBtn);
        Assert.False(history.MoreBtn.Interactable);
        Press(history.MoreBtn);
        history.LoadMore();
        RunUntil(() => !history.IsLoading, "the second page");
        Host.Step();

        Assert.Equal(2, Server.Count("assets:records"));
        // The start is an offset in records, not a page number: 20 rows are held, so the next page
        // starts at 20.
        Assert.Contains("pageStart=20&pageSize=20", Server.Last("assets:records").RawUrl);
        // The second page brings seven records, i from 19 to 25. The one with i = 19 is already
        // listed, so 20 + 6 = 26 remain.
        Assert.Equal(26, history.Entries.Count);
        Assert.Equal(26, Rows(history.ListRoot).Count);
        Assert.Equal(history.Entries.Count, history.Entries.Select(e => e.Detail).Distinct().Count());
        // Times run from 100000 to 99975 without a gap, which shows that the skipped record left
        // the order whole.
        Assert.Equal(Enumerable.Range(0, 26).Select(i => 100_000L - i), history.Entries.Select(e => e.Time));
        Assert.False(history.MoreBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_nothing_done_it_says_so_instead_of_staying_blank()
    {
        Server.Reply("assets:records", Support.CannedReply.Ok(Page(0)));

        var history = OpenHistory();

        Assert.Empty(history.Entries);
        Assert.Equal(NFT_History.Empty, history.EmptyText!.Value);
        // The loading text has to go as well, or it would stand beside the empty text.
        Assert.Equal("", StatusOf(history).Shown);
        Assert.False(history.MoreBtn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The flag tells whether a good first page comes before the failure. The replies cover both
    /// ways to fail: an HTTP error, and an answer that arrives but carries a refusal, whose code
    /// and message go into the text shown.
    /// </summary>
    public static TheoryData<bool, Support.CannedReply, string> FailedPages => new()
    {
        { false, new Support.CannedReply(500, "oops"), PlayerTexts.NotRead },
        { false, Support.CannedReply.Ok(Envelope.Refused("busy", "SD009")), PlayerTexts.Refusal("SD009", "busy") },
        // A further page that fails leaves the rows shown and says so below them.
        { true, new Support.CannedReply(500, "oops"), PlayerTexts.NotRead },
    };

    [Theory]
    [MemberData(nameof(FailedPages))]
    public void A_page_that_cannot_be_read_says_so_and_RETRY_asks_for_that_page_again(bool furtherPage, Support.CannedReply failure, string said)
    {
        // For a further page the first request must succeed with 20 of 25 records, or MORE would
        // have nothing to fetch; otherwise the failure meets the first request itself.
        Server.Reply("assets:records", furtherPage ? Support.CannedReply.Ok(Page(25, Enumerable.Range(0, 20).Select(i => Exchange(100 - i, 100_000 - i)).ToArray())) : failure);
        var history = OpenHistory();
        if (furtherPage)
        {
            Server.Reply("assets:records", failure);
            Press(history.MoreBtn);
            RunUntil(() => !history.IsLoading, "the failed page");
        }
        var status = StatusOf(history);
        Assert.Equal(said, status.Shown);
        Assert.True(status.CanRetry);
        Assert.Equal(furtherPage ? 20 : 0, history.Entries.Count);
        // A failure is no empty history.
        Assert.Equal("", history.EmptyText!.Value);

        // The retried page holds five records: i from 20 to 24 after a good first page, making 25
        // entries, or i from 0 to 4 when the first page had failed, making 5.
        Server.Reply("assets:records", Support.CannedReply.Ok(Page(25, Enumerable.Range(furtherPage ? 20 : 0, 5).Select(i => Exchange(100 - i, 100_000 - i)).ToArray())));
        Press(status.RetryBtn);
        RunUntil(() => !history.IsLoading, "the page after RETRY");

        Assert.Equal(furtherPage ? 25 : 5, history.Entries.Count);
        Assert.Equal("", status.Shown);
        Assert.False(status.CanRetry);
        // A failed page must not move the offset, so RETRY asks from the same start.
        Assert.Contains(furtherPage ? "pageStart=20" : "pageStart=0", Server.Last("assets:records").RawUrl);
        // Good page, failed page and retry make three calls; without the good page there are two.
        Assert.Equal(furtherPage ? 3 : 2, Server.Count("assets:records"));
    }
}

/// <summary>The history as the real server fills it.</summary>
public sealed class HistoryReferenceTests(ReferenceServerFixture fixture) : ReferenceScreenTest(fixture), IClassFixture<ReferenceServerFixture>
{
    [Fact]
    public void A_long_history_opens_on_its_newest_page_and_MORE_brings_the_rest_in_order()
    {
        RegisterAndLogIn();
        // Counts finished calls, refused ones included. The sign-in is the first, so exchange i is
        // finished when this reaches i + 1.
        var done = 0;
        NFT.API.Tasks.Instance.Tasks_Do("1", r => { Assert.True(r is { success: true }); done++; }, null);
        RunUntil(() => done == 1, "the sign-in");
        // Four more than a page, so the second page is needed. With a page of 20 that is 24
        // exchanges of 0.1 to 2.4 ZUQ, 30 ZUQ together.
        const int exchanges = NFT_History.PageSize + 4;
        // Tenths of a ZUQ each, so the 100 ZUQ of the sign-in pay for all of them and each reads differently.
        string Tenths(int i) => (i / 10m).ToString(CultureInfo.InvariantCulture);
        var refusals = new List<string?>();
        for (var i = 1; i <= exchanges; i++)
        {
            // A refusal is collected instead of asserted here, so the wait below still ends and
            // the messages show up together afterwards. Each exchange finishes before the next
            // starts, which fixes their order in the history.
            NFT.API.Withdraw.Instance.Withdraw_AssetsExchange("ZUQ", Tenths(i), "USDC", r => { if (r is not { success: true }) refusals.Add(r?.msg); done++; }, null);
            RunUntil(() => done == i + 1, "exchange " + i);
        }
        Assert.Empty(refusals);

        var history = Open<NFT_History>(NFT_History.Path);
        RunUntil(() => !history.IsLoading, "the first page");
        Assert.Equal(NFT_History.PageSize, history.Entries.Count);
        // The last exchange made is the newest record, so it heads the list.
        Assert.StartsWith($"{Tenths(exchanges)} ZUQ → ", history.Entries[0].Detail);
        Assert.True(history.HasMore);

        history.LoadMore();
        RunUntil(() => !history.IsLoading, "the second page");

        // Oldest of all, the starting USDC the reference server grants a new account.
        Assert.Equal(exchanges + 2, history.Entries.Count);
        // The last entry is left out because the starting grant is checked on its own below; the
        // sign-in came before the exchanges and so follows them here.
        Assert.Equal(Enumerable.Repeat("Exchange", exchanges).Append("Sign-in reward"), history.Entries.SkipLast(1).Select(e => e.Title));
        Assert.Equal(Enumerable.Range(1, exchanges).Reverse().Select(i => Tenths(i) + " ZUQ"),
            history.Entries.Take(exchanges).Select(e => e.Detail.Split(" → ")[0]));
        Assert.Equal("100 ZUQ · claimed", history.Entries[^2].Detail);
        Assert.Equal(("Starting grant", "+100 USDC"), (history.Entries[^1].Title, history.Entries[^1].Detail));
        Assert.False(history.HasMore);
        Assert.Empty(Log.Errors);
    }
}
