using Common;
using Zembo.Engine.Bridge;
using Zembo.Game.Ads;
using Zembo.Game.App;

namespace Zembo.Game.Vpn;

/// <summary>
/// The game's only door to the VPN plug-in: finds its single instance, registers the state listener,
/// hands over the attribution tokens of the plug-in's events and passes the plug-in's operations on.
/// Every call into the plug-in does nothing (false, 0) until <see cref="init"/> has found the instance.
/// </summary>
public sealed partial class ShadowsocksApp
{
    public const string JavaClassName = "ShadowsocksApp";
    public const string EventClassName = "Event";

    private static PluginClass? _javaClassHandle;

    /// <summary>The bridge's own single instance, made when the class is first used.</summary>
    public static ShadowsocksApp instance { get; private set; } = new();

    /// <summary>The plug-in's single instance, or none until <see cref="init"/> has found it.</summary>
    public static PluginObject? javaInstance { get; private set; }

    /// <summary>The plug-in's class; a build without it fails here, outside the guard of <see cref="init"/>.</summary>
    private static PluginClass _javaClass => _javaClassHandle ??= PluginHost.FindClass(JavaClassName);

    public OnStateListenerImpl? onStateListenerImpl;

    /// <summary>
    /// Sets the bridge up once: the dispatcher, the plug-in instance, the state listener and the five
    /// event tokens. Failures after the class lookup are written to standard output and swallowed; an
    /// empty plug-in instance leaves the bridge unset, so the next call tries again.
    /// </summary>
    public static void init()
    {
        if (javaInstance != null) return;
        var javaClass = _javaClass;
        try
        {
            Loom.Initialize();
            javaInstance = javaClass.GetStatic<PluginObject>("instance");
            instance.onStateListenerImpl = new OnStateListenerImpl();
            instance.addOnStateListener(instance.onStateListenerImpl);
            var events = PluginHost.FindClass(EventClassName);
            foreach (var (name, token) in VpnEventTokens.Load().InOrder())
                events.CallStatic("setNameValue", name, token);
        }
        catch (Exception e)
        {
            Console.WriteLine(e);
        }
    }

    public void addOnStateListener(OnStateListener listener) => javaInstance?.Call("addOnStateListener", listener);

    public void setShadowsocksListener(ShadowsocksListener listener) => javaInstance?.Call("setShadowsocksListener", listener);

    public void toggle() => javaInstance?.Call("toggle");

    public void testConnection() => javaInstance?.Call("testConnection");

    public void startVPN() => javaInstance?.Call("startVPN");

    public void stopVPN() => javaInstance?.Call("stopVPN");

    /// <summary>Whether the user has granted the VPN permission; false without an activity or a plug-in instance.</summary>
    public bool hasVPNPermission()
    {
        var plugin = javaInstance;
        if (plugin == null) return false;
        var activity = PlayerActivity.Current();
        return activity != null && plugin.Call<bool>("hasPermission", activity);
    }

    public void requestDialog(OnDialogListener listener) => javaInstance?.Call("requestDialog", listener);

    public void startConnectAidl() => javaInstance?.Call("startConnectAidl");

    /// <summary>The plug-in's state (0 idle, 1 connecting, 2 connected, 3 stopping, 4 stopped); 0 without a plug-in instance.</summary>
    public int getStateValue() => javaInstance?.Call<int>("getStateValue") ?? 0;

    public bool isConnected() => getStateValue() == 2;

    public void setBandwidthTimeout(long timeout) => javaInstance?.Call("setBandwidthTimeout", timeout);

    /// <summary>A short toast shown by the plug-in.</summary>
    public static void showToast(string text)
    {
        if (javaInstance == null) return;
        _javaClass.CallStatic("showToast", text);
    }

    /// <summary>A fresh VPN route makes the ads that were loaded over the old one worth reloading.</summary>
    public static void ReloadAd()
    {
        InterstitialAD.Instance.ReloadAd();
        RewardedVideoAD.Instance.RefreshRewardedVideo();
    }

    /// <summary>Forgets the bridge and the plug-in class (tests register their own plug-ins per case).</summary>
    internal static void ResetForTests()
    {
        _javaClassHandle = null;
        javaInstance = null;
        instance = new ShadowsocksApp();
    }
}
