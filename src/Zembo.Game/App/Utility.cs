using Zembo.Engine.Bridge;
using Zembo.Engine.Platform;

namespace Zembo.Game.App;

/// <summary>Device queries of the app frame.</summary>
public static class Utility
{
    /// <summary>Simple name of the platform's advertising-id client class on the bridge.</summary>
    public const string AdvertisingIdClientClass = "AdvertisingIdClient";

    /// <summary>Whether the device reports the internet as reachable; makes no request.</summary>
    public static bool CheckIsNetWork() => Ports.Network.IsReachable;

    /// <summary>
    /// The device's advertising id, "none" when the platform gives none, or none at all off Android.
    /// Never fails outward: a failing step logs and leaves the result reached so far.
    /// </summary>
    public static string? GetAdvertisingID()
    {
        if (!AppPlatform.IsAndroid) return null;
        var result = "none";
        try
        {
            var activity = PlayerActivity.Current();
            var info = PluginHost.FindClass(AdvertisingIdClientClass).CallStatic<PluginObject>("getAdvertisingIdInfo", activity);
            if (info != null)
            {
                var id = info.Call<string>("getId");
                if (!string.IsNullOrEmpty(id)) result = id;
            }
        }
        catch (Exception e)
        {
            Log.Error($"GetAdvertisingID failed: {e.Message}");
        }
        return result;
    }
}
