/*
 * Runs the client's calls against a running reference server and checks that the replies decode.
 * The class fixture holds one server for all tests of the class, and the constructor points
 * LaunchOptions at it. Call runs a single request and notes trouble in _problems instead of
 * throwing, so one run reports several broken calls; a test asserts at its end that the list is
 * empty. RegisterAndLogIn comes before the calls that need an account, because they rely on the
 * login it leaves in NFTServer.
 */
using NFT;
using NFT.API;
using Zembo.Game.App;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Tests.Support;
using ApiGame = NFT.API.Game;
using ApiUser = NFT.API.User;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>
/// The client against the real reference server: every call family goes over the wire and its
/// reply must decode into the client's record (a type or key mismatch would give null).
/// </summary>
public sealed class ReferenceServerTests : GameTest, IClassFixture<ReferenceServerFixture>
{
    /// <summary>
    /// xUnit creates a new instance of the class per test, so problems do not carry over.
    /// </summary>
    private readonly List<string> _problems = [];
    private readonly LogCapture _log = new();

    public ReferenceServerTests(ReferenceServerFixture fixture)
    {
        // The base constructor has already run, so these values replace what it set. They must be
        // in place before the first request, and registration encrypts with the key given here.
        LaunchOptions.ServerRoot = fixture.Server.RootUrl;
        LaunchOptions.ServerRsaKeyXml = fixture.Server.RsaPublicKeyXml;
        LaunchOptions.ServerGameId = fixture.Server.GameId;
    }

    public override void Dispose()
    {
        // The capture is released before the base class takes the game down.
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>Runs one call to its end; a null record or, when required, a refusal is noted as a problem.</summary>
    private T? Call<T>(string name, Action<Action<T?>> call, bool mustSucceed = true) where T : class, IServerResult
    {
        var done = false;
        T? result = null;
        // Remembered so that a null result is reported with only the log lines written since this
        // call began, which can name the URL and the error.
        var linesBefore = _log.Lines.Count;
        call(r => { done = true; result = r; });
        // A call that never ends leaves done false and is noted below, so the remaining calls
        // still run.
        RealTime.TryRunUntil(Host, () => done);
        // The order of the checks matters: result is null both when no callback came and when it
        // delivered null, and only a non-null result can be asked whether it succeeded.
        if (!done) _problems.Add($"{name}: no callback");
        else if (result is null) _problems.Add($"{name}: null ({string.Join(" / ", _log.Lines.Skip(linesBefore))})");
        else if (mustSucceed && !result.Succeeded) _problems.Add($"{name}: refused");
        return result;
    }

    /// <summary>
    /// Creates a new wallet and logs in with the words the server returned, so a test does not
    /// depend on an account left by another.
    /// </summary>
    private WalletLoginResult? RegisterAndLogIn()
    {
        var registered = Call<WalletRegisterResult>("wallet:register", cb => Wallet.Instance.Wallet_Register(NFTConfig.Instance.Id, cb, null));
        var words = registered?.data?.words;
        // Nothing further can work without the words, so the test stops here and shows the
        // problems noted so far.
        Assert.False(string.IsNullOrEmpty(words), string.Join("; ", _problems));
        return Call<WalletLoginResult>("wallet:login", cb => Wallet.Instance.Wallet_Login(words!, cb, null));
    }

    [Fact]
    public void Registration_and_login_keep_the_wallet_and_the_token()
    {
        // Asked before there is a login, so this call has to work without a token.
        var status = Call<ServerStatusResult>("server:status", cb => Other.Instance.Server_Status(cb, null));
        var login = RegisterAndLogIn();

        Assert.Empty(_problems);
        Assert.NotEqual("stop", status!.data!.status);
        // Splitting on a single space also checks the separator: a doubled space would give a
        // thirteenth, empty part.
        Assert.Equal(12, NFTServer.Instance.WalletData!.data!.words!.Split(' ').Length);
        Assert.StartsWith("0x", NFTServer.Instance.WalletData.data.walletAddress);
        // Equal addresses show that the words lead back to the wallet that was registered.
        Assert.Equal(login!.data!.walletAddress, NFTServer.Instance.WalletData.data.walletAddress);
        Assert.False(string.IsNullOrEmpty(NFTServer.Instance.LoginData!.token));
    }

    [Fact]
    public void Every_read_call_decodes_the_servers_reply()
    {
        RegisterAndLogIn();

        Call<WalletBlanceResult>("wallet:balance", cb => Wallet.Instance.Wallet_Balance(cb, null));
        var key = Call<WalletExportKeyResult>("wallet:exportKey", cb => Wallet.Instance.Wallet_ExportKey(cb, null));
        Call<NFTSMyZembosResult>("nfts:myZembos", cb => NFTS.Instance.NFTS_MyZembos(cb, null));
        // This call and the stamina call may be refused for a new account. With mustSucceed false
        // a refusal passes, but a null record is still a problem.
        Call<GameGetUsingZemboResult>("game:getUsingZembo", cb => ApiGame.Instance.Game_GetUsingZembo(cb, null), mustSucceed: false);
        Call<GameStaminaResult>("game:stamina", cb => ApiGame.Instance.Game_Stamina(cb, null), mustSucceed: false);
        var balance = Call<WithdrawAssetsBalanceResult>("assets:balance", cb => Withdraw.Instance.Withdraw_AssetsBalance(cb, null));
        var rate = Call<WithdrawAssetsExchangeRateResult>("assets:exchangeRate", cb => Withdraw.Instance.Withdraw_AssetsExchangeRate("ZUQ", "USDC", cb, null));
        Call<WithdrawQueryFeeResult>("withdraw:queryFee", cb => Withdraw.Instance.Withdraw_QueryFee("USDC", "1", cb, null));
        Call<WithdrawUserRecordsResult>("withdraw:userRecords", cb => Withdraw.Instance.Withdraw_UserRecords([], cb, null));
        Call<ShopTradingOrdersMyResult>("trading/orders:my", cb => Shop.Instance.Shop_trading_ordersMy(cb, null));
        var products = Call<ShopProductListResult>("product:list", cb => Shop.Instance.Shop_productList(cb, null));
        var profile = Call<UserProfileResult>("user:profile", cb => ApiUser.Instance.User_Profile(cb, null));
        var avatars = Call<UserAvatarListResult>("user:avatarList", cb => ApiUser.Instance.User_AvatarList(cb, null));
        var resources = Call<ConfigSysResourcesResult>("sys:resourcesUrls", cb => Config.Instance.Config_SysResources(cb, null));
        Call<ConfigGameVpnConfigResult>("game:vpnConfig", cb => Config.Instance.Config_GameVpnConfig("default", cb, null), mustSucceed: false);
        // Comes last because a refresh replaces the login record, so the reads above run with the
        // token from the login.
        Call<WalletRefreshTokenResult>("wallet:refreshToken", cb => Wallet.Instance.Wallet_RefreshToken(cb, null));

        // Checked before the values: the accesses below assume non-null records and would
        // otherwise throw before the list of problems is shown.
        Assert.Empty(_problems);
        Assert.StartsWith("0x", key!.data);
        // The balance call keeps the same object it hands to the callback.
        Assert.Same(balance, NFTServer.Instance.BlanceData);
        Assert.Contains(balance!.data!, b => b.assetsType == "USDC");
        // The rate arrives as text. The invariant culture makes a point the decimal sign whatever
        // the machine's settings, and the raw text becomes the failure message.
        Assert.True(decimal.TryParse(rate!.data, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out _), rate.data);
        Assert.Contains(products!.data!, p => p.productName == "Potion Of Stamina");
        Assert.NotNull(profile!.data);
        Assert.NotEmpty(avatars!.data!);
        Assert.False(string.IsNullOrEmpty(resources!.data!.images!.zembo));
    }

    /// <summary>
    /// Whether a change is carried out depends on the state of a new account, so many calls here
    /// accept a refusal. What the test proves is that a reply decodes into its record.
    /// </summary>
    [Fact]
    public void Every_changing_call_gets_a_record_back_carried_out_or_refused()
    {
        RegisterAndLogIn();

        var tasks = Call<TasksListResult>("tasks:list", cb => Tasks.Instance.Tasks_List(cb, null));
        // The id is looked up by name in the live list, so the test does not depend on how the
        // server numbers its tasks.
        var checkIn = tasks?.data?.Find(t => t.name == "CheckIn7Days");
        Assert.NotNull(checkIn);
        var taskId = checkIn.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Call<TasksRecordsResult>("tasks:records", cb => Tasks.Instance.Tasks_Records(taskId, "0", "500", cb, null));
        Call<TasksDoResult>("tasks:do", cb => Tasks.Instance.Tasks_Do(taskId, cb, null), mustSucceed: false);

        var products = Call<ShopProductListResult>("product:list", cb => Shop.Instance.Shop_productList(cb, null));
        // Picks a product from the live list by category, since product ids are the server's own.
        var zembo = products?.data?.Find(p => p.category == 2);
        Assert.NotNull(zembo);
        Call<ShopProductBuyResult>("product:buy", cb => Shop.Instance.Shop_ProductBuy(zembo.productId!, cb, null), mustSucceed: false);
        var mine = Call<NFTSMyZembosResult>("nfts:myZembos", cb => NFTS.Instance.NFTS_MyZembos(cb, null));
        // The purchase above may be refused, so the list can be empty. The pattern needs at least
        // one element and skips the block for null or an empty list.
        if (mine?.data is [var first, ..])
        {
            Call<GameSetUsingZemboResult>("game:setUsingZembo", cb => ApiGame.Instance.Game_SetUsingZembo(first.ID, cb, null));
            // Must succeed here, unlike in the read test, because a zembo has just been set; the
            // id read back has to be the one sent.
            var inUse = Call<GameGetUsingZemboResult>("game:getUsingZembo", cb => ApiGame.Instance.Game_GetUsingZembo(cb, null));
            Assert.Equal(first.ID, inUse?.data);
        }
        Call<GameEarnedCalculationResult>("game:earnedCalculation", cb => ApiGame.Instance.Game_EarnedCalculation(cb, null), mustSucceed: false);

        Call<WithdrawAssetsExchangeResult>("assets:exchange", cb => Withdraw.Instance.Withdraw_AssetsExchange("ZUQ", "1", "USDC", cb, null), mustSucceed: false);
        Call<WithdrawApplyResult>("withdraw:apply", cb => Withdraw.Instance.Withdraw_Apply("USDC", "1", cb, null), mustSucceed: false);
        Call<WithdrawUpdateUnreadResult>("withdraw:updateUnread", cb => Withdraw.Instance.Withdraw_UpdateUnread([], cb, null), mustSucceed: false);

        var avatars = Call<UserAvatarListResult>("user:avatarList", cb => ApiUser.Instance.User_AvatarList(cb, null));
        // Uses an avatar the server itself offers, so a refusal counts as a problem.
        Call<UserSetAvatarResult>("user:setAvatar", cb => ApiUser.Instance.User_SetAvatar(avatars!.data![0].avatar!, cb, null));
        Call<ModifyNameResult>("user:modifyName", cb => ApiUser.Instance.User_ModifyName("Zed Two", cb, null), mustSucceed: false);
        // The plus sign in the address must be escaped on the way, as form decoding would turn a
        // bare one into a space.
        Call<SendVerifyCodeResult>("user:sendVerifyCode", cb => ApiUser.Instance.User_SendVerifyCode("a+b@example.com", "BindEmail", cb, null), mustSucceed: false);
        Call<BindEmailResult>("user:bindEmail", cb => ApiUser.Instance.User_BindEmail("a+b@example.com", "000000", cb, null), mustSucceed: false);
        // A refused e-mail login leaves the login record alone, so the next call still has the
        // wallet's token.
        Call<EmailLoginResult>("user:emailLogin", cb => ApiUser.Instance.User_EmailLogin("nobody@example.com", "000000", cb, null), mustSucceed: false);
        Call<WalletRegisterResult>("wallet:create", cb => Wallet.Instance.Wallet_Create(cb, null), mustSucceed: false);

        Assert.Empty(_problems);
    }
}
