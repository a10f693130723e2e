using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.Resources;

namespace Zembo.Game.Vpn;

/// <summary>
/// The attribution tokens for the VPN plug-in's own events, one per event, shipped as the settings
/// asset "Vpn/VpnEventTokens" so a build can change them without touching code.
/// </summary>
public sealed class VpnEventTokens
{
    public const string AssetPath = "Vpn/VpnEventTokens";

    public string autoConnected = "";
    public string autoDisconnected = "";
    public string firstConnected = "";
    public string dialogClick = "";
    public string dialogView = "";

    /// <summary>The events with their tokens, in the order the plug-in is told them.</summary>
    public IEnumerable<(string Name, string Token)> InOrder()
    {
        yield return (nameof(autoConnected), autoConnected);
        yield return (nameof(autoDisconnected), autoDisconnected);
        yield return (nameof(firstConnected), firstConnected);
        yield return (nameof(dialogClick), dialogClick);
        yield return (nameof(dialogView), dialogView);
    }

    /// <summary>Reads the shipped asset; a missing or unreadable one is a broken build and throws.</summary>
    public static VpnEventTokens Load()
    {
        var asset = World.Current.Resources.Load<TextAsset>(AssetPath)
            ?? throw new ResourceLoadException($"settings asset '{AssetPath}' is missing");
        if (!JsonMapper.TryFromJson<VpnEventTokens>(asset.Text, out var tokens, out var error) || tokens == null)
            throw new ResourceLoadException($"settings asset '{AssetPath}' is not readable: {error}");
        return tokens;
    }
}
