/*
 * Runs the wallet, balance and e-mail calls against canned replies and checks what the server
 * singleton then holds in memory, and what reaches protected storage and the plain preferences. A
 * test sets the reply for a route or seeds a store, starts the call, and lets the game loop run
 * until the callback has fired; only then is ServerState worth reading. The reply has to be set
 * before the request goes out, because the route answers with whatever is set at that moment.
 */
using NFT.API;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>What the wallet, balance and e-mail calls keep, store and forget.</summary>
public sealed class LoginStateTests : ServerClientTest
{
    /// <summary>
    /// RegisterReply repeats these twelve words as literal text, so both must change together: some
    /// tests compare the words read from a stored record with this constant.
    /// </summary>
    private const string Words = "abandon ability able about above absent absorb abstract absurd abuse access accident";

    /// <summary>
    /// Tests compare this text as a whole with what was stored, so key order and spacing count. Its
    /// token and address differ from those in LoginReply, which lets an assertion tell which reply
    /// a value came from.
    /// </summary>
    private const string RegisterReply =
        """{"code":"0","data":{"loginTime":1,"refreshTime":2,"expiresIn":3,"walletAddress":"0xW1","token":"t-reg","userId":9,"userName":"zed","words":"abandon ability able about above absent absorb abstract absurd abuse access accident"},"msg":"ok","success":true}""";

    /// <summary>
    /// Has no words key, so words found in a record after a login can only have come from the
    /// argument of the call.
    /// </summary>
    private const string LoginReply =
        """{"code":"0","data":{"loginTime":10,"refreshTime":20,"expiresIn":30,"walletAddress":"0xW2","token":"t-login","userId":9,"userName":"zed"},"msg":"ok","success":true}""";

    /// <summary>
    /// Reads the singleton afresh on each use, so it does not hold on to an instance from before
    /// ResetSingletons.
    /// </summary>
    private static NFTServer ServerState => NFTServer.Instance;

    /// <summary>
    /// Turns a callback call into a plain return value by running the game loop until the callback
    /// fires. The separate done flag is needed because a failed call ends with null, so waiting for
    /// a non-null result would not end.
    /// </summary>
    private T? Await<T>(Action<Action<T?>> call) where T : class
    {
        var done = false;
        T? result = null;
        call(r => { done = true; result = r; });
        RunUntil(() => done);
        return result;
    }

    /// <summary>
    /// Keeps the recorded order and drops other kinds of analytics calls. The cast throws if the
    /// SDK is not the in-memory one.
    /// </summary>
    private static List<DesignAnalyticsCall> DesignEvents() =>
        ((InMemoryGameAnalytics)Sdks.Analytics).Events.OfType<DesignAnalyticsCall>().ToList();

    /// <summary>
    /// Registration encrypts its payload with this key, so this must run before Wallet_Register.
    /// Only the public half is exported and the private half is disposed on return, which is enough
    /// here because these tests look at the reply and not at the payload.
    /// </summary>
    private static void UseRegistrationKey()
    {
        using var key = System.Security.Cryptography.RSA.Create(2048);
        LaunchOptions.ServerRsaKeyXml = key.ToXmlString(false);
    }

    [Fact]
    public void Registration_keeps_the_wallet_and_stores_the_reply_body_unchanged()
    {
        UseRegistrationKey();
        Server.Reply("wallet:register", RegisterReply);

        var result = Await<WalletRegisterResult>(cb => Wallet.Instance.Wallet_Register(1011, cb, null));

        // The kept record is the very object the callback received, not a second decode of the
        // body.
        Assert.Same(result, ServerState.WalletData);
        // The raw reply text is stored. Serializing the record again could change key order or
        // drop unknown keys.
        Assert.Equal(RegisterReply, Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        Assert.False(Ports.Preferences.HasKey(NFTServer.WalletDataKey));
        // The reply carries the token t-reg, yet registration does not count as a login; LoginData
        // is filled by a separate call.
        Assert.Null(ServerState.LoginData);
    }

    /// <summary>
    /// The first case is a refusal sent with status 200. The second claims success in its body but
    /// has status 500, so the status has to outweigh the body.
    /// </summary>
    [Theory]
    [InlineData("""{"code":"E1","msg":"busy","success":false}""", 200)]
    [InlineData("""{"code":"0","success":true}""", 500)]
    public void A_refused_or_failed_registration_stores_nothing(string body, int status)
    {
        UseRegistrationKey();
        Server.Reply("wallet:register", new CannedReply(status, body));

        Await<WalletRegisterResult>(cb => Wallet.Instance.Wallet_Register(1011, cb, null));

        Assert.Null(ServerState.WalletData);
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
    }

    [Fact]
    public void An_import_login_without_a_record_stores_the_typed_words_with_the_reply_address()
    {
        Server.Reply("wallet:login", LoginReply);

        var result = Await<WalletLoginResult>(cb => Wallet.Instance.Wallet_Login(Words, cb, null));

        Assert.True(result!.success);
        Assert.Equal("t-login", ServerState.LoginData!.token);
        Assert.Equal("0xW2", ServerState.LoginData.walletAddress);

        var stored = Ports.ProtectedStorage.Get(NFTServer.WalletDataKey);
        // This is a newly built register record: its data comes from the login reply plus the
        // typed words, while code, msg and success keep their initial values. That is why success
        // is false here although the login succeeded.
        Assert.Equal(
            """{"code":null,"data":{"loginTime":10,"refreshTime":20,"expiresIn":30,"walletAddress":"0xW2","token":"t-login","userId":9,"userName":"zed","words":"abandon ability able about above absent absorb abstract absurd abuse access accident"},"msg":null,"success":false}""",
            stored);

        // The next start reads the record back and logs in with those words.
        ResetSingletons();
        // The memory copy is gone after the reset, so this value comes from storage.
        Assert.Equal(Words, NFTServer.Instance.WalletData!.data!.words);
        // A loaded record can have success false and still be a usable wallet, so its presence and
        // data count, not this flag.
        Assert.False(NFTServer.Instance.WalletData.success);
    }

    [Fact]
    public void A_login_leaves_an_existing_wallet_record_as_it_was()
    {
        // Seeded before WalletData is first read, since the getter loads the record from storage
        // on demand.
        Ports.ProtectedStorage.Set(NFTServer.WalletDataKey, RegisterReply);
        Server.Reply("wallet:login", LoginReply);

        Await<WalletLoginResult>(cb => Wallet.Instance.Wallet_Login("other words typed", cb, null));

        Assert.Equal("t-login", ServerState.LoginData!.token);
        // The login answered with 0xW2 and used other words, but the record still holds 0xW1: a
        // record that exists is neither updated nor merged.
        Assert.Equal(RegisterReply, Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        Assert.Equal("0xW1", ServerState.WalletData!.data!.walletAddress);
    }

    [Fact]
    public void A_refused_login_changes_nothing()
    {
        SignIn("t-old");
        Server.Reply("wallet:login", """{"code":"W404","msg":"Unknown words","success":false}""");

        var result = Await<WalletLoginResult>(cb => Wallet.Instance.Wallet_Login(Words, cb, null));

        // The callback still gets the refusal with the server's message; only the kept state stays
        // untouched.
        Assert.Equal("Unknown words", result!.msg);
        Assert.Equal("t-old", ServerState.LoginData!.token);
        Assert.Null(ServerState.WalletData);
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
    }

    [Fact]
    public void A_successful_login_without_data_keeps_the_login_record()
    {
        SignIn("t-old");
        // Success without data offers no token, so replacing the record would lose t-old. No
        // wallet record is made from the typed words either.
        Server.Reply("wallet:login", """{"code":"0","success":true}""");
        var done = false;

        Wallet.Instance.Wallet_Login("w", _ => done = true, null);
        RunUntil(() => done);

        Assert.Equal("t-old", ServerState.LoginData!.token);
        Assert.Null(ServerState.WalletData);
    }

    [Fact]
    public void A_token_refresh_replaces_the_login_record()
    {
        SignIn("t-old");
        // LoginReply serves here too, since a refresh reply carries its token in the same place
        // under data.
        Server.Reply("wallet:refreshToken", LoginReply);

        Await<WalletRefreshTokenResult>(cb => Wallet.Instance.Wallet_RefreshToken(cb, null));

        Assert.Equal("t-login", ServerState.LoginData!.token);
    }

    [Fact]
    public void A_successful_balance_is_kept_and_a_refused_one_leaves_it()
    {
        SignIn();
        Server.Reply("assets:balance", """{"code":"0","success":true,"data":[{"assetsType":"ZUQ","balance":"12.5","free":"10","order":1}]}""");
        var first = Await<WithdrawAssetsBalanceResult>(cb => Withdraw.Instance.Withdraw_AssetsBalance(cb, null));
        Assert.Same(first, ServerState.BlanceData);

        Server.Reply("assets:balance", """{"code":"E","msg":"later","success":false}""");
        var refused = Await<WithdrawAssetsBalanceResult>(cb => Withdraw.Instance.Withdraw_AssetsBalance(cb, null));
        // The third call fails at the HTTP level instead of being refused. The kept balance must
        // survive both kinds of ending.
        Server.Reply("assets:balance", new CannedReply(503, ""));
        Await<WithdrawAssetsBalanceResult>(cb => Withdraw.Instance.Withdraw_AssetsBalance(cb, null));

        Assert.False(refused!.success);
        Assert.Same(first, ServerState.BlanceData);
        var item = first!.data![0];
        // The reply leaves out freeze and toUsd, and they come out as empty text, not null.
        // Amounts stay text, so 12.5 is not rounded or reformatted.
        Assert.Equal(("ZUQ", "12.5", "10", "", ""), (item.assetsType, item.balance, item.free, item.freeze, item.toUsd));
    }

    [Fact]
    public void An_email_login_keeps_the_sent_address_in_the_login_record()
    {
        ServerState.WalletData = null;
        // The reply's email is empty, so the address asserted below can only be the one passed to
        // the call.
        Server.Reply("user:emailLogin", """{"code":"0","success":true,"data":{"token":"t-mail","userId":9,"email":""}}""");

        Await<EmailLoginResult>(cb => NFT.API.User.Instance.User_EmailLogin("a+b@x.io", "123456", cb, null));

        Assert.Equal("t-mail", ServerState.LoginData!.token);
        Assert.Equal("a+b@x.io", ServerState.LoginData.email);
        // An e-mail login has no words to keep, so it writes no wallet record.
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        Assert.Equal([new DesignAnalyticsCall("NFT:Login", null)], DesignEvents());
    }

    [Fact]
    public void A_refused_email_login_leaves_the_login_record()
    {
        SignIn("t-old");
        Server.Reply("user:emailLogin", """{"code":"C1","msg":"Wrong code","success":false}""");

        Await<EmailLoginResult>(cb => NFT.API.User.Instance.User_EmailLogin("a@b.io", "1", cb, null));

        Assert.Equal("t-old", ServerState.LoginData!.token);
        // The login event belongs to success only; a refusal records nothing.
        Assert.Empty(DesignEvents());
    }

    [Fact]
    public void Clear_forgets_the_wallet_in_both_stores_and_the_login_and_balance()
    {
        // Both stores are seeded so that Clear has to remove the wallet from each of them.
        Ports.ProtectedStorage.Set(NFTServer.WalletDataKey, RegisterReply);
        Ports.Preferences.SetString(NFTServer.WalletDataKey, RegisterReply);
        // An unrelated preference, there to catch a Clear that wipes the whole store instead of
        // the wallet key.
        Ports.Preferences.SetInt(NFTServer.CompleteLevelNumKey, 4);
        SignIn();
        ServerState.BlanceData = new WithdrawAssetsBalanceResult { success = true };
        // This read also loads the wallet into memory, so Clear has to drop that copy as well.
        Assert.NotNull(ServerState.WalletData);

        ServerState.Clear();

        Assert.Null(ServerState.WalletData);
        Assert.Null(ServerState.LoginData);
        Assert.Null(ServerState.BlanceData);
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        Assert.False(Ports.Preferences.HasKey(NFTServer.WalletDataKey));
        Assert.Equal(4, Ports.Preferences.GetInt(NFTServer.CompleteLevelNumKey));
    }

    [Fact]
    public void A_legacy_plain_record_moves_into_protected_storage_when_read()
    {
        Ports.Preferences.SetString(NFTServer.WalletDataKey, RegisterReply);

        // Reading the property performs the move: the getter copies the plain text unchanged into
        // protected storage and then removes the plain key.
        var wallet = ServerState.WalletData;

        Assert.Equal("0xW1", wallet!.data!.walletAddress);
        Assert.Equal(RegisterReply, Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
        Assert.False(Ports.Preferences.HasKey(NFTServer.WalletDataKey));
    }

    [Fact]
    public void The_protected_record_wins_over_a_stale_plain_one()
    {
        Ports.ProtectedStorage.Set(NFTServer.WalletDataKey, RegisterReply);
        // The words differ from those in the protected record, so the assertion shows which store
        // was used.
        Ports.Preferences.SetString(NFTServer.WalletDataKey, """{"data":{"words":"old"}}""");

        Assert.Equal(Words, ServerState.WalletData!.data!.words);
    }

    /// <summary>
    /// With null the key is never written; with the other case it exists but holds no text. Both
    /// must read as no wallet instead of failing to decode.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_stored_record_means_no_wallet(string? stored)
    {
        if (stored != null) Ports.ProtectedStorage.Set(NFTServer.WalletDataKey, stored);

        Assert.Null(ServerState.WalletData);
    }

    [Fact]
    public void Setting_WalletData_holds_it_without_storing()
    {
        ServerState.WalletData = JsonMapper.FromJson<WalletRegisterResult>(RegisterReply);

        Assert.Equal("0xW1", ServerState.WalletData!.data!.walletAddress);
        // The setter touches memory only. Persisting is the work of the calls that handle a reply,
        // so a caller that assigns the property must not expect the record to survive a restart.
        Assert.Null(Ports.ProtectedStorage.Get(NFTServer.WalletDataKey));
    }

    [Fact]
    public void Of_two_logins_in_flight_the_later_reply_wins()
    {
        Server.Reply("wallet:login", new CannedReply(200, LoginReply.Replace("t-login", "t-slow"), Delay: TimeSpan.FromMilliseconds(300)));
        var done = new List<string>();

        Wallet.Instance.Wallet_Login(Words, r => done.Add(r!.data!.token!), null);
        // The first request must have arrived before the route's reply is swapped, or it would be
        // answered with t-fast as well.
        RunUntil(() => Server.Seen.Count == 1, "the first request");
        Server.Reply("wallet:login", LoginReply.Replace("t-login", "t-fast"));
        Wallet.Instance.Wallet_Login(Words, r => done.Add(r!.data!.token!), null);
        RunUntil(() => done.Count == 2);

        Assert.Equal(["t-fast", "t-slow"], done);
        // State follows the order of arrival, not of sending: the first login was sent earlier but
        // answers about 300 ms later, so its token overwrites the newer one.
        Assert.Equal("t-slow", ServerState.LoginData!.token);
    }
}
