/*
 * Checks how a request started through the API classes ends, using a local server with canned
 * replies. A decodable reply, even a refusal, reaches the callback as a record; a bad status, an
 * unreadable body, a time-out or a lost connection arrives as null. The request is a routine on a
 * component, so destroying or deactivating that component ends it without a callback. Most tests
 * here buy a product through Buy and then read _calls and _results.
 */
using NFT.API;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>How a reply ends a call: record, refusal, null, or nothing at all when the runner is gone.</summary>
public sealed class RequestCompletionTests : ServerClientTest
{
    /// <summary>
    /// Null results are added too, so the length of the list shows how often the callback ran.
    /// </summary>
    private readonly List<ShopProductBuyResult?> _results = [];
    private int _calls;

    /// <summary>
    /// With no component the request runs on the shared request layer instead of on a screen.
    /// </summary>
    private void Buy(Zembo.Engine.Core.Component? mono = null) =>
        Shop.Instance.Shop_ProductBuy("p7", r => { _calls++; _results.Add(r); }, mono);

    /// <summary>
    /// The 404 body would decode, so null shows that the status decides first. The text "done" does
    /// not fit the numeric status field, and the JSON literal null is valid but yields no record.
    /// The first value only labels the case when waiting fails.
    /// </summary>
    public static TheoryData<string, int, string> NullReplies => new()
    {
        { "404 with a JSON body", 404, """{"code":"404","msg":"nope","success":false,"data":{"orderId":"x"}}""" },
        { "500", 500, """{"success":false}""" },
        { "200 with an empty body", 200, "" },
        { "200 with malformed JSON", 200, """{"code":"0","success":tru""" },
        { "200 with a body that does not fit the record", 200, """{"code":"0","success":true,"data":{"status":"done"}}""" },
        { "200 with JSON null", 200, "null" },
    };

    [Theory]
    [MemberData(nameof(NullReplies))]
    public void A_failed_or_undecodable_reply_gives_null_exactly_once(string why, int status, string body)
    {
        Server.Reply("product:buy", new CannedReply(status, body));

        Buy();
        RunUntil(() => _calls > 0, why);
        // Keeps the loop running after the first callback to catch a second one.
        RunFor(0.05);

        Assert.Equal(1, _calls);
        Assert.Null(_results[0]);
    }

    [Fact]
    public void An_error_status_writes_the_url_and_the_error_to_the_log()
    {
        using var log = new LogCapture();
        Server.Reply("product:buy", new CannedReply(404, """{"success":false}"""));

        Buy();
        RunUntil(() => _calls > 0);

        // The error is one entry holding the full URL with its query, a line break and the status.
        Assert.True(log.HasError(Server.ApiRoot + "product:buy?productId=p7\nHTTP 404"), string.Join(" | ", log.Lines));
    }

    [Fact]
    public void A_refusal_with_only_the_envelope_keeps_data_at_its_initial_value()
    {
        Server.Reply("product:buy", """{"success":false,"code":"SD072","msg":"Out of stamina"}""");

        Buy();
        RunUntil(() => _calls > 0);

        // Assert.Single also shows that the callback ran once.
        var result = Assert.IsType<ShopProductBuyResult>(Assert.Single(_results));
        Assert.False(result.success);
        Assert.Equal("SD072", result.code);
        Assert.Equal("Out of stamina", result.msg);
        Assert.Null(result.data);
    }

    /// <summary>
    /// The data field is a plain number, so a missing key and an explicit null both leave it at 0.
    /// A null must not make decoding fail, or the code and message of the refusal would be lost; a
    /// 0 therefore means an amount only when success is true.
    /// </summary>
    [Theory]
    [InlineData("""{"success":false,"code":"SD071","msg":"No stamina"}""")]
    [InlineData("""{"code":"SD071","data":null,"msg":"No stamina","success":false}""")]
    public void A_refusal_of_an_integer_call_keeps_data_zero(string body)
    {
        GameEarnedCalculationResult? result = null;
        Server.Reply("game:earnedCalculation", body);

        NFT.API.Game.Instance.Game_EarnedCalculation(r => result = r, null);
        RunUntil(() => result != null);

        Assert.Equal("SD071", result!.code);
        Assert.Equal(0, result.data);
    }

    [Fact]
    public void An_unreachable_server_gives_null_after_an_error_line()
    {
        using var log = new LogCapture();
        // Nothing listens on the free port, so the connection itself fails.
        LaunchOptions.ServerRoot = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/api/v1/";

        Buy();
        RunUntil(() => _calls > 0);

        Assert.Null(Assert.Single(_results));
        // Checks only up to the line break, because the error text after it comes from the
        // platform.
        Assert.True(log.HasError("product:buy?productId=p7\n"));
    }

    [Fact]
    public void A_server_that_never_answers_ends_as_a_failed_request_after_the_time_out()
    {
        // Shortened before the call starts, so the test need not wait for the normal limit.
        Ports.Http.Timeout = TimeSpan.FromMilliseconds(300);
        Server.Reply("product:buy", CannedReply.NoReply);

        Buy();
        RunUntil(() => _calls > 0, "the time-out");

        Assert.Null(Assert.Single(_results));
    }

    [Fact]
    public void A_request_ends_with_the_object_that_runs_it()
    {
        // The delay leaves time to destroy the runner after the request has arrived but before the
        // reply is sent.
        Server.Reply("product:buy", new CannedReply(200, """{"success":true,"code":"0","data":{"orderId":"o1"}}""", Delay: TimeSpan.FromMilliseconds(150)));
        var screen = NewRunner();

        Buy(screen);
        RunUntil(() => Server.Seen.Count == 1, "the request");
        screen.SceneObject.Destroy();
        // Longer than the 150 ms delay, so a reply that was still awaited would have reached the
        // callback by now.
        RunFor(0.5);

        // Not even null is delivered, so a caller must not count on the callback for cleanup once
        // its runner is gone.
        Assert.Equal(0, _calls);
    }

    [Fact]
    public void A_request_ends_when_its_runner_is_deactivated()
    {
        Server.Reply("product:buy", new CannedReply(200, """{"success":true,"code":"0","data":{"orderId":"o1"}}""", Delay: TimeSpan.FromMilliseconds(150)));
        var screen = NewRunner();

        Buy(screen);
        RunUntil(() => Server.Seen.Count == 1, "the request");
        screen.SceneObject.SetActive(false);
        RunFor(0.5);
        // Activating the object again does not resume the request; the routine ended when the
        // object was deactivated.
        screen.SceneObject.SetActive(true);
        RunFor(0.1);

        Assert.Equal(0, _calls);
    }

    [Fact]
    public void Without_a_runner_the_request_runs_on_the_request_layer_and_survives_the_screen()
    {
        Server.Reply("product:buy", new CannedReply(200, """{"success":true,"code":"0","data":{"orderId":"o1","status":2}}""", Delay: TimeSpan.FromMilliseconds(100)));
        var screen = NewRunner();

        Buy(null);
        // The screen was not passed to Buy, so destroying it must not affect the request.
        screen.SceneObject.Destroy();
        RunUntil(() => _calls > 0);

        Assert.Equal("o1", _results[0]!.data!.orderId);
        Assert.Equal(2, _results[0]!.data!.status);
        Assert.NotNull(NFTServer.Current);
    }

    [Fact]
    public void Replies_complete_in_any_order_each_to_its_own_callback()
    {
        // The call sent first gets the slower reply, so the answers come back in reverse order;
        // the value 40 shows that each callback still gets its own data.
        Server.Reply("game:stamina", new CannedReply(200, """{"success":true,"code":"0","data":40}""", Delay: TimeSpan.FromMilliseconds(200)));
        Server.Reply("tasks:list", """{"success":true,"code":"0","data":[]}""");
        var order = new List<string>();
        long stamina = -1;

        NFT.API.Game.Instance.Game_Stamina(r => { order.Add("stamina"); stamina = r!.data; }, null);
        Tasks.Instance.Tasks_List(r => order.Add("tasks"), null);
        RunUntil(() => order.Count == 2);

        Assert.Equal(["tasks", "stamina"], order);
        Assert.Equal(40, stamina);
    }

    [Fact]
    public void The_server_status_call_logs_before_and_after_even_when_unreachable()
    {
        using var log = new LogCapture();
        LaunchOptions.ServerRoot = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/api/v1/";
        var done = false;
        ServerStatusResult? result = new();

        Other.Instance.Server_Status(r => { done = true; result = r; }, null);
        RunUntil(() => done);

        Assert.Null(result);
        var lines = log.Lines.ToList();
        var start = lines.IndexOf("开始检查服务器状态");
        var error = lines.FindIndex(l => l.Contains("server:status\n", StringComparison.Ordinal));
        // An exact match: the reply is null, so nothing follows the label. A missing line gives
        // -1, which the chain of comparisons below rejects as well.
        var status = lines.IndexOf("服务器状态：");
        Assert.True(start >= 0 && error > start && status > error, string.Join(" | ", lines));
    }

    [Fact]
    public void The_server_status_reply_is_logged_and_passed_on_unchanged()
    {
        using var log = new LogCapture();
        // The call hands on even the status "stop" and the large version numbers without acting on
        // them; judging them is left to the caller.
        const string body = """{"success":true,"code":"0","data":{"status":"stop","version":9,"forceUpdateMinVersion":999}}""";
        Server.Reply("server:status", body);
        ServerStatusResult? result = null;

        Other.Instance.Server_Status(r => result = r, null);
        RunUntil(() => result != null);

        Assert.Contains("服务器状态：" + body, log.Lines);
        Assert.Equal(("stop", 9L, 999L), (result!.data!.status, result.data.version, result.data.forceUpdateMinVersion));
    }

    [Fact]
    public void A_request_routine_sends_nothing_until_it_is_started()
    {
        var server = NFTServer.Instance;
        // A marker for "not called yet", since null is itself a possible body for a failed
        // request.
        string? body = "unset";

        var routine = server.Get(Server.ApiRoot + "server:status", null, b => body = b, null);
        RunFor(0.2);
        Assert.Empty(Server.Seen);

        Server.Reply("server:status", """{"success":true}""");
        // The request leaves only when a component runs the routine, so a reply set after Get but
        // before this line still applies.
        NewRunner().StartRoutine(routine);
        RunUntil(() => body != "unset");
        Assert.Equal("""{"success":true}""", body);
        Assert.Single(Server.Seen);
    }

    /// <summary>
    /// The comparison is case-sensitive, so upper-case hex would fail. The last text is not ASCII
    /// and catches hashing in another encoding, which ASCII text alone could hide.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("中文", "72726d8818f693066ceb69afa364218b692e62ea92b385782363780f47529c21")]
    public void SHA256_is_lower_case_hex_of_the_UTF8_text(string text, string hex) =>
        Assert.Equal(hex, NFTServer.GetSHA256HashFromString(text));
}
