using Common;
using Zembo.Engine.Bridge;
using Zembo.Game.Vpn;

namespace Zembo.Game.Tests.Vpn;

/// <summary>
/// The VPN plug-in's classes with no running instance, as a build whose VPN service is not up: every
/// game test starts with it, so start-up finds the classes and the bridge stays a no-op.
/// </summary>
internal static class EmptyVpnPlugin
{
    public static void Install()
    {
        ResetBridge();
        PluginHost.Register(ShadowsocksApp.JavaClassName, new EmptyShadowsocksClass());
        PluginHost.Register(ShadowsocksApp.EventClassName, new IgnoringEventClass());
    }

    /// <summary>Forgets the bridge and the dispatcher so a fresh world starts as a new process would.</summary>
    public static void ResetBridge()
    {
        ShadowsocksApp.ResetForTests();
        Loom.ResetForTests();
    }

    private sealed class EmptyShadowsocksClass : PluginClass
    {
        public PluginObject? instance => null;
    }

    private sealed class IgnoringEventClass : PluginClass
    {
        public void setNameValue(string name, string value) { }
    }
}
