/*
 * Checks the exact HTTP request behind each server call by sending it to a local test server and
 * reading what arrived in Server.Seen. Most calls are rows in the Cases table: the theory looks a
 * row up by name, signs in, starts the call, runs until one request has arrived and compares
 * method, raw URL, body and authorization header. Separate tests cover what a row can't express: a
 * missing login record, the encrypted registration payload, and how endpoint addresses are joined
 * to the root.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Game.App;
using Zembo.Game.Tests.Support;
using ApiGame = NFT.API.Game;
using ApiUser = NFT.API.User;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>What each family call puts on the wire: method, endpoint key, fields in order, token header.</summary>
public sealed class CallWireTests : ServerClientTest
{
    private const string Token = "tok-5f1e.a9";

    /// <summary>
    /// PathAndQuery is the part after "/api/v1/". FormBody is null for a GET, an empty string for a
    /// POST without fields, and otherwise the encoded fields in the order they must be sent. Token
    /// says whether the authorization header is expected.
    /// </summary>
    private sealed record WireCase(Action<Component?> Call, string Method, string PathAndQuery, string? FormBody, bool Token);

    /// <summary>
    /// Each row holds a delegate, so building the table sends nothing. Expected texts are in
    /// encoded form: a space becomes "+", "@" becomes "%40", a literal "+" becomes "%2B" and a
    /// comma "%2C". Id lists travel as one comma-joined field, so a, b and c give "ids=a%2Cb%2Cc",
    /// and an empty list still sends "ids=". The method is part of the contract too:
    /// Shop_ProductBuy is a GET although it buys something. A new call needs only a new row,
    /// because the theory takes its names from the keys.
    /// </summary>
    private static readonly Dictionary<string, WireCase> Cases = new()
    {
        ["Wallet_Create"] = new(m => Wallet.Instance.Wallet_Create(null, m), "POST", "wallet:create", "", true),
        ["Wallet_Login"] = new(m => Wallet.Instance.Wallet_Login("abandon ability able", null, m), "POST", "wallet:login", "mnemonic=abandon+ability+able", false),
        ["Wallet_RefreshToken"] = new(m => Wallet.Instance.Wallet_RefreshToken(null, m), "POST", "wallet:refreshToken", "", true),
        ["Wallet_Balance"] = new(m => Wallet.Instance.Wallet_Balance(null, m), "GET", "wallet:balance", null, true),
        ["Wallet_ExportKey"] = new(m => Wallet.Instance.Wallet_ExportKey(null, m), "GET", "wallet:exportKey", null, true),
        ["NFTS_MyZembos"] = new(m => NFTS.Instance.NFTS_MyZembos(null, m), "GET", "nfts:myZembos", null, true),
        ["Game_GetUsingZembo"] = new(m => ApiGame.Instance.Game_GetUsingZembo(null, m), "GET", "game:getUsingZembo", null, true),
        ["Game_SetUsingZembo"] = new(m => ApiGame.Instance.Game_SetUsingZembo("0xZ1", null, m), "POST", "game:setUsingZembo", "zembo=0xZ1", true),
        ["Game_EarnedCalculation"] = new(m => ApiGame.Instance.Game_EarnedCalculation(null, m), "POST", "game:earnedCalculation", "", true),
        ["Game_Stamina"] = new(m => ApiGame.Instance.Game_Stamina(null, m), "GET", "game:stamina", null, true),
        ["Tasks_List"] = new(m => Tasks.Instance.Tasks_List(null, m), "GET", "tasks:list", null, true),
        ["Tasks_Records"] = new(m => Tasks.Instance.Tasks_Records("7", "0", "500", null, m), "GET", "tasks:records?taskId=7&pageStart=0&pageSize=500", null, true),
        ["Tasks_Do"] = new(m => Tasks.Instance.Tasks_Do("12", null, m), "POST", "tasks:do", "taskId=12", true),
        ["Withdraw_AssetsBalance"] = new(m => Withdraw.Instance.Withdraw_AssetsBalance(null, m), "GET", "assets:balance", null, true),
        ["Withdraw_AssetsExchangeRate"] = new(m => Withdraw.Instance.Withdraw_AssetsExchangeRate("ZUQ", "USDC", null, m), "GET", "assets:exchangeRate?from=ZUQ&to=USDC", null, true),
        ["Withdraw_AssetsExchange"] = new(m => Withdraw.Instance.Withdraw_AssetsExchange("ZUQ", "12.5", "USDC", null, m), "POST", "assets:exchange", "from=ZUQ&amount=12.5&to=USDC", true),
        ["Withdraw_QueryFee"] = new(m => Withdraw.Instance.Withdraw_QueryFee("USDC", "3", null, m), "GET", "withdraw:queryFee?asset=USDC&amount=3", null, true),
        ["Withdraw_Apply"] = new(m => Withdraw.Instance.Withdraw_Apply("USDC", "3", null, m), "POST", "withdraw:apply", "asset=USDC&amount=3", true),
        ["Withdraw_UserRecords"] = new(m => Withdraw.Instance.Withdraw_UserRecords(["a", "b", "c"], null, m), "GET", "withdraw:userRecords?ids=a%2Cb%2Cc", null, true),
        ["Withdraw_UpdateUnread"] = new(m => Withdraw.Instance.Withdraw_UpdateUnread(["w1"], null, m), "POST", "withdraw:updateUnread", "ids=w1", true),
        ["Withdraw_UpdateUnread_none"] = new(m => Withdraw.Instance.Withdraw_UpdateUnread([], null, m), "POST", "withdraw:updateUnread", "ids=", true),
        ["Shop_productList"] = new(m => Shop.Instance.Shop_productList(null, m), "GET", "product:list", null, true),
        ["Shop_ProductBuy"] = new(m => Shop.Instance.Shop_ProductBuy("p7", null, m), "GET", "product:buy?productId=p7", null, true),
        ["Shop_trading_ordersMy"] = new(m => Shop.Instance.Shop_trading_ordersMy(null, m), "GET", "trading/orders:my", null, true),
        ["User_EmailLogin"] = new(m => ApiUser.Instance.User_EmailLogin("a@b.io", "123456", null, m), "POST", "user:emailLogin", "email=a%40b.io&code=123456", false),
        ["User_ModifyName"] = new(m => ApiUser.Instance.User_ModifyName("Neo Z", null, m), "POST", "user:modifyName", "name=Neo+Z", true),
        ["User_BindEmail"] = new(m => ApiUser.Instance.User_BindEmail("a+b@x.io", "4242", null, m), "POST", "user:bindEmail", "email=a%2Bb%40x.io&code=4242", true),
        ["User_SendVerifyCode"] = new(m => ApiUser.Instance.User_SendVerifyCode("a+b@x.io", "BindEmail", null, m), "GET", "user:sendVerifyCode?email=a%2Bb%40x.io&type=BindEmail", null, true),
        ["User_SetAvatar"] = new(m => ApiUser.Instance.User_SetAvatar("av_3.png", null, m), "POST", "user:setAvatar", "avatarId=av_3.png", true),
        ["User_AvatarList"] = new(m => ApiUser.Instance.User_AvatarList(null, m), "GET", "user:avatarList", null, true),
        ["User_Profile"] = new(m => ApiUser.Instance.User_Profile(null, m), "GET", "user:profile", null, true),
        ["Server_Status"] = new(m => Other.Instance.Server_Status(null, m), "GET", "server:status", null, false),
        ["Config_SysResources"] = new(m => Config.Instance.Config_SysResources(null, m), "GET", "sys:resourcesUrls", null, true),
        ["Config_GameVpnConfig"] = new(m => Config.Instance.Config_GameVpnConfig("k", null, m), "GET", "game:vpnConfig?key=k", null, true),
    };

    /// <summary>
    /// Only the names go to xUnit, which can list them as separate test cases; the delegates
    /// themselves could not be serialized.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_call_sends_its_method_key_fields_and_token_mark(string name)
    {
        var c = Cases[name];
        SignIn(Token);

        c.Call(NewRunner());
        // The call returns before its request reaches the server, so frames have to run until it
        // has been recorded.
        RunUntil(() => Server.Seen.Count == 1, "the request");

        var seen = Server.Seen[0];
        Assert.Equal(c.Method, seen.Method);
        // The raw URL is compared undecoded, so a change in escaping or in the order of the query
        // fields fails here.
        Assert.Equal("/api/v1/" + c.PathAndQuery, seen.RawUrl);
        if (c.Method == "POST")
        {
            // The match is exact, so even an added charset suffix would fail.
            Assert.Equal("application/x-www-form-urlencoded", seen.ContentType);
            Assert.Equal(c.FormBody, seen.Body);
        }
        else
        {
            // A GET carries its fields in the query and must leave the body empty.
            Assert.Equal("", seen.Body);
        }
        // The token travels bare, and only on token calls, although a login record exists for all.
        Assert.Equal(c.Token, seen.HasAuthorization);
        if (c.Token) Assert.Equal(Token, seen.Authorization);
    }

    [Fact]
    public void A_token_call_without_a_login_record_goes_out_without_the_header()
    {
        // No SignIn comes first, so there is no token to send. The call must still go out rather
        // than be held back, and it also has to work with null for both the callback and the
        // component.
        NFTS.Instance.NFTS_MyZembos(null, null);
        RunUntil(() => Server.Seen.Count == 1, "the request");

        Assert.False(Server.Seen[0].HasAuthorization);
    }

    [Fact]
    public void Registration_sends_the_game_id_first_and_the_payload_as_base64()
    {
        // A fresh key pair keeps the test independent of the shipped keys. Only the public half is
        // exported, and it must be set before Wallet_Register, which encrypts with it.
        using var key = System.Security.Cryptography.RSA.Create(2048);
        LaunchOptions.ServerRsaKeyXml = key.ToXmlString(false);
        SignIn(Token);

        Wallet.Instance.Wallet_Register(1011, null, null);
        RunUntil(() => Server.Seen.Count == 1, "the request");

        var seen = Server.Seen[0];
        Assert.Equal("/api/v1/wallet:register", seen.RawUrl);
        // The test is signed in, so the missing header shows that registration leaves the token
        // out by choice and not for lack of one.
        Assert.False(seen.HasAuthorization);
        var fields = seen.Body.Split('&');
        Assert.Equal(2, fields.Length);
        Assert.Equal("gid=1011", fields[0]);
        Assert.StartsWith("data=", fields[1]);
        // Base64 can contain "+", "/" and "=", which are escaped in a form body, so the value is
        // unescaped before decoding.
        var cipher = Convert.FromBase64String(Uri.UnescapeDataString(fields[1]["data=".Length..]));
        // A 2048-bit RSA key yields blocks of 2048 / 8 = 256 bytes, so this length means exactly
        // one encrypted block. The content itself is not decrypted here.
        Assert.Equal(256, cipher.Length);
    }

    [Fact]
    public void Endpoint_urls_are_the_root_followed_directly_by_the_key()
    {
        // The addresses follow the launch option as it stands when they are read, so it is set
        // first.
        LaunchOptions.ServerRoot = "https://example.test/api/v1/";

        // Nothing is inserted between root and key, so a root has to end in a slash. A key may
        // contain a slash itself, as "trading/orders:my" does.
        Assert.Equal("https://example.test/api/v1/wallet:register", Wallet.Wallet_Register_URL);
        Assert.Equal("https://example.test/api/v1/trading/orders:my", Shop.Shop_TradingOrdersMy_URL);
        Assert.Equal("https://example.test/api/v1/server:status", Other.Server_Status_Url);
        Assert.Equal("https://example.test/api/v1/game:rewardRecords", Reward.Game_RewardRecords_URL);
    }
}
