using System.Net;

namespace Zembo.GameServer.Configuration;

/// <summary>
/// The reverse proxies in front of the server: only a call that comes from one of them has its
/// X-Forwarded-For read, so limits count the real client behind the proxy and no one else can name one.
/// </summary>
internal sealed class NetworkOptions
{
    public const string Section = "Network";

    /// <summary>Addresses ("10.0.0.5") or networks ("10.0.0.0/24") of trusted proxies; none by default.</summary>
    public string[] KnownProxies { get; set; } = [];

    /// <summary>The proxies as networks (a single address as a network of its own), or an error naming the bad entry.</summary>
    public static IReadOnlyList<IPNetwork> Parse(IEnumerable<string> entries, string setting = Section + ":" + nameof(KnownProxies))
    {
        var networks = new List<IPNetwork>();
        foreach (var raw in entries)
        {
            var entry = raw.Trim();
            if (entry.Length == 0) continue;
            if (IPNetwork.TryParse(entry, out var network)) networks.Add(network);
            else if (IPAddress.TryParse(entry, out var address)) networks.Add(new IPNetwork(address, address.GetAddressBytes().Length * 8));
            else throw new FormatException($"{setting}: \"{entry}\" is neither an address nor a network such as 10.0.0.0/24");
        }
        return networks;
    }
}
