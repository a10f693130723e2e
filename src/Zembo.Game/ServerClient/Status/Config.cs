/*
 * Two GET calls for remote settings, both asking for the login token; ServerCall sends them and
 * hands each callback the decoded reply or null.
 */
using Zembo.Engine.Core;
using Zembo.Game.App;

namespace NFT.API;

/// <summary>Remote configuration: where pictures lie, and VPN configuration texts by key.</summary>
public class Config : Singleton<Config>
{
    /// <summary>
    /// Computed on each read, so a changed NFTConfig.RootUrl applies from the next call.
    /// </summary>
    public static string Config_SysResources_URL => NFTConfig.RootUrl + "sys:resourcesUrls";
    public static string Config_GameVpnConfig_URL => NFTConfig.RootUrl + "game:vpnConfig";

    public void Config_SysResources(Action<ConfigSysResourcesResult?>? callback, Component? mono) =>
        ServerCall.Get(Config_SysResources_URL, null, token: true, callback, mono);

    public void Config_GameVpnConfig(string key, Action<ConfigGameVpnConfigResult?>? callback, Component? mono) =>
        ServerCall.Get(Config_GameVpnConfig_URL, [new("key", key)], token: true, callback, mono);
}
