/*
 * Checks that the history screen merges several server lists into one, sorted by time with the
 * newest first. HistoryTests sets up the fake server's replies, and OpenHistory then opens the
 * screen, waits for loading to end and hands it back for its Entries, rows and empty text to be
 * compared. The replies have to be in place before that call, because opening the screen starts
 * the loading. HistoryReferenceTests makes a real sign-in and exchange on the reference server
 * first and expects both in the same wording.
 */
namespace Zembo.Game.Tests.NftUi.WalletScreens;

/// <summary>The history lists withdrawals, purchases and sign-in rewards together, newest first.</summary>
public sealed class HistoryTests : FakeServerScreenTest
{
    /// <summary>
    /// The sign-in task comes second, so it cannot be found by taking the first entry. A record's
    /// subId counts from zero within subTasks and is not the id there: subId 1 means the entry with
    /// id 701, shown as day 2 with 200 ZUQ.
    /// </summary>
    private const string Days =
        """[{"id":5,"name":"Other","subTasks":[]},{"id":77,"name":"CheckIn7Days","subTasks":[{"id":700,"rewards":[{"asset":"ZUQ","amount":"100"}]},{"id":701,"rewards":[{"asset":"ZUQ","amount":"200"}]}]}]""";

    private NFT_History OpenHistory()
    {
        var history = Open<NFT_History>(NFT_History.Path);
        // Read right after opening, while the lists are still on their way; later the text is
        // replaced or emptied.
        Assert.Equal(NFT_History.Loading, history.EmptyText!.Value);
        RunUntil(() => !history.IsLoading, "the three lists");
        Host.Step();
        return history;
    }

    [Fact]
    public void Every_kind_of_entry_shows_with_its_amount_and_state_newest_first()
    {
        // The times 5000, 4000, 3000 and 1000 give the expected order, although the older
        // withdrawal comes first in its reply. The hash is cut to its first and last seven
        // characters, and an empty description adds nothing to the line.
        Server.Reply("withdraw:userRecords", Ok("""{"count":2,"list":[{"withdrawId":"w1","withdrawTime":3000,"amount":"20","assetsType":"USDC","status":1,"description":"19.5 USDC to the wallet, fee 0.5 USDC"},{"withdrawId":"w2","withdrawTime":5000,"amount":"1.123457","assetsType":"USDC","status":0,"description":"","txHash":"0xabcdef0123456789abcdef","chainState":"sent"}]}"""));
        Server.Reply("trading/orders:my", Ok("""[{"orderId":"o1","createTime":4000,"productId":"stamina","price":"0.5","currency":"USDC","status":1,"fee":"0"}]"""));
        // The order carries only a productId, so the name in its title has to be looked up in this
        // list.
        Server.Reply("product:list", Ok("""[{"productId":"stamina","productName":"Potion Of Stamina","category":1,"price":"0.5"}]"""));
        Server.Reply("tasks:list", Ok(Days));
        Server.Reply("tasks:records", Ok("""{"count":1,"list":[{"recordId":"r0","subId":1,"updateTime":1000}]}"""));

        var history = OpenHistory();

        Assert.Equal(
            [
                ("Transfer to wallet", "1.123457 USDC · sent · tx 0xabcde...9abcdef"),
                ("Bought Potion Of Stamina", "0.5 USDC · paid"),
                ("Transfer to wallet", "20 USDC · done · 19.5 USDC to the wallet, fee 0.5 USDC"),
                ("Sign-in reward, day 2", "200 ZUQ · claimed"),
            ],
            history.Entries.Select(e => (e.Title, e.Detail)));
        // The rows on screen must follow the order of Entries, so the purchase is at index 1 in
        // both.
        var rows = Rows(history.ListRoot);
        Assert.Equal(4, rows.Count);
        Assert.Equal("Bought Potion Of Stamina", rows[1].Find("Title")!.GetComponent<Zembo.Engine.UI.Text>()!.Value);
        Assert.Equal("", history.EmptyText!.Value);
    }

    [Fact]
    public void With_nothing_done_or_every_list_refused_it_says_so_instead_of_staying_blank()
    {
        // One list is refused while others come back empty. The refusal must still end the loading
        // and lead to the same text as an empty history.
        Server.Reply("withdraw:userRecords", Refused("no"));
        Server.Reply("trading/orders:my", Ok("[]"));
        Server.Reply("tasks:list", Ok("[]"));

        var history = OpenHistory();

        Assert.Empty(history.Entries);
        Assert.Equal(NFT_History.Empty, history.EmptyText!.Value);
    }

    [Fact]
    public void Exchanges_come_from_the_servers_records_of_that_kind_and_sort_in_with_the_rest()
    {
        Server.Reply("withdraw:userRecords", Ok("""{"count":1,"list":[{"withdrawId":"w1","withdrawTime":3000,"amount":"20","assetsType":"USDC","status":1,"description":""}]}"""));
        Server.Reply("trading/orders:my", Ok("[]"));
        Server.Reply("tasks:list", Ok("[]"));
        // The exchanges at 4000 and 2000 lie on either side of the withdrawal at 3000, so merely
        // appending one list to the other would fail.
        Server.Reply("assets:records", Ok("""{"count":2,"list":[{"recordId":"e2","recordType":"exchange","time":4000,"assetsType":"ZUQ","amount":"50","toAssetsType":"USDC","toAmount":"0.005","status":"done"},{"recordId":"e1","recordType":"exchange","time":2000,"assetsType":"ZUQ","amount":"12000","toAssetsType":"USDC","toAmount":"1.2","status":"done"}]}"""));

        var history = OpenHistory();

        Assert.Equal(
            [
                ("Exchange", "50 ZUQ → 0.005 USDC · done"),
                ("Transfer to wallet", "20 USDC · done"),
                ("Exchange", "12000 ZUQ → 1.2 USDC · done"),
            ],
            history.Entries.Select(e => (e.Title, e.Detail)));
        Assert.Contains("recordType=exchange&pageStart=0&pageSize=100", LastRequest("assets:records").RawUrl);
    }
}

/// <summary>The history as the real server fills it.</summary>
public sealed class HistoryReferenceTests(ReferenceServerFixture fixture) : ReferenceScreenTest(fixture), IClassFixture<ReferenceServerFixture>
{
    [Fact]
    public void A_sign_in_reward_and_an_exchange_appear_newest_first()
    {
        RegisterAndLogIn();
        var done = 0;
        NFT.API.Tasks.Instance.Tasks_Do("1", r => { Assert.True(r is { success: true }); done++; }, null);
        // Both calls answer through callbacks. Waiting here before the exchange makes the sign-in
        // the older entry, which the order checked below relies on.
        RunUntil(() => done == 1, "the sign-in");
        NFT.API.Withdraw.Instance.Withdraw_AssetsExchange("ZUQ", "50", "USDC", r => { Assert.True(r is { success: true }, r?.msg); done++; }, null);
        RunUntil(() => done == 2, "the exchange");

        var history = Open<NFT_History>(NFT_History.Path);
        RunUntil(() => !history.IsLoading, "the lists");

        Assert.Equal(["Exchange", "Sign-in reward, day 1"], history.Entries.Select(e => e.Title));
        // 50 ZUQ for 0.005 USDC is a rate of 10000 to 1.
        Assert.Equal("50 ZUQ → 0.005 USDC · done", history.Entries[0].Detail);
        Assert.Empty(Log.Errors);
    }
}
