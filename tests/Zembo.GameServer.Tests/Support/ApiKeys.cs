/*
 * Holds the endpoint table that calls across the API are built from. WithToken narrows the All
 * table to key and method pairs in the shape a theory takes, and CallAsync turns such a pair into
 * a GET or a POST on the test server. An endpoint added to All with its token flag set joins the
 * theory data without further change.
 */
namespace Zembo.GameServer.Tests.Support;

/// <summary>Every endpoint key of the API with its method and whether it needs a token.</summary>
public static class ApiKeys
{
    /// <summary>
    /// The method can't be guessed from the key: product:buy and user:sendVerifyCode are GET. Spell
    /// it in capitals, since CallAsync compares it exactly.
    /// </summary>
    public static readonly (string Key, string Method, bool Token)[] All =
    [
        ("wallet:register", "POST", false), ("wallet:create", "POST", true), ("wallet:login", "POST", false),
        ("wallet:refreshToken", "POST", true), ("wallet:balance", "GET", true), ("wallet:exportKey", "GET", true),
        ("nfts:myZembos", "GET", true), ("game:getUsingZembo", "GET", true), ("game:setUsingZembo", "POST", true),
        ("game:earnedCalculation", "POST", true), ("game:stamina", "GET", true),
        ("tasks:do", "POST", true), ("tasks:list", "GET", true), ("tasks:records", "GET", true),
        ("withdraw:queryFee", "GET", true), ("withdraw:apply", "POST", true), ("withdraw:updateUnread", "POST", true),
        ("withdraw:userRecords", "GET", true), ("assets:exchange", "POST", true), ("assets:balance", "GET", true),
        ("assets:exchangeRate", "GET", true),
        ("product:buy", "GET", true), ("product:list", "GET", true), ("trading/orders:my", "GET", true),
        ("user:setAvatar", "POST", true), ("user:avatarList", "GET", true), ("user:profile", "GET", true),
        ("user:emailLogin", "POST", false), ("user:bindEmail", "POST", true), ("user:sendVerifyCode", "GET", true),
        ("user:modifyName", "POST", true), ("user:logout", "POST", true),
        ("server:status", "GET", false), ("sys:registrationKey", "GET", false), ("sys:resourcesUrls", "GET", true), ("game:vpnConfig", "GET", true),
    ];

    /// <summary>
    /// Drops the token flag, as it is true for each row returned; wallet:login, for one, is left
    /// out.
    /// </summary>
    public static TheoryData<string, string> WithToken()
    {
        var data = new TheoryData<string, string>();
        foreach (var (key, method, token) in All)
            if (token) data.Add(key, method);
        return data;
    }

    /// <summary>
    /// Any method other than exactly "GET" is posted, and a null token is passed on as it is.
    /// </summary>
    public static Task<Reply> CallAsync(this TestServer server, string key, string method, string? token, params (string, string)[] fields) =>
        method == "GET" ? server.GetAsync(key, token, fields) : server.PostAsync(key, token, fields);
}
