using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Security;

/// <summary>The group of limited calls an endpoint belongs to.</summary>
internal sealed record AbuseLimit(string Name, Func<LimitOptions, RateRule> Rule);

/// <summary>
/// Rate limits on the calls an attacker would repeat, each group counted on its own. A refused call gets the
/// envelope with SD005 and a message the game shows, never an HTTP error.
/// </summary>
internal static class AbuseLimits
{
    public static readonly AbuseLimit Accounts = new("accounts", o => o.Accounts);
    public static readonly AbuseLimit Login = new("login", o => o.Login);
    public static readonly AbuseLimit Mail = new("mail", o => o.Mail);

    private static readonly Dictionary<string, AbuseLimit> ByKey = new(StringComparer.Ordinal)
    {
        ["wallet:register"] = Accounts,
        ["wallet:create"] = Accounts,
        ["wallet:login"] = Login,
        ["wallet:exportKey"] = Login,
        ["user:emailLogin"] = Login,
        ["user:bindEmail"] = Login,
        ["user:sendVerifyCode"] = Mail,
    };

    /// <summary>The group an endpoint key is limited in, if any.</summary>
    public static AbuseLimit? For(string key) => ByKey.GetValueOrDefault(key);

    public static IServiceCollection AddAbuseLimits(this IServiceCollection services) => services.AddSingleton<AbuseLimiter>();

    /// <summary>
    /// One client address (the real client's when a known proxy forwarded the call, see <c>Network:KnownProxies</c>);
    /// an IPv6 client by its /64 network, which one subscriber is usually given whole.
    /// </summary>
    public static string ClientKey(HttpContext http)
    {
        var address = http.Connection.RemoteIpAddress;
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }
}
