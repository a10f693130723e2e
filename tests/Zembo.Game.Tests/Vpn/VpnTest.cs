using Zembo.Engine.Bridge;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.Tests.Support;
using Zembo.Game.Vpn;

namespace Zembo.Game.Tests.Vpn;

/// <summary>A game world with the fake VPN plug-in registered and the bridge and dispatcher forgotten.</summary>
public abstract class VpnTest : GameTest
{
    private protected readonly FakeShadowsocksClass PluginClass = new();
    private protected readonly FakeEventClass EventClass = new();
    private protected readonly FakeShadowsocksPlugin Plugin = new();
    protected readonly int MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The in-memory ad SDK, where the placements' reload requests land.</summary>
    private protected static InMemoryAdNetwork Ads => (InMemoryAdNetwork)Sdks.Ads;

    protected VpnTest()
    {
        PluginClass.instance = Plugin;
        PluginHost.Register(ShadowsocksApp.JavaClassName, PluginClass);
        PluginHost.Register(ShadowsocksApp.EventClassName, EventClass);
    }

    public override void Dispose()
    {
        PluginHost.Unregister(ShadowsocksApp.JavaClassName);
        PluginHost.Unregister(ShadowsocksApp.EventClassName);
        PluginHost.Unregister(PlayerActivity.PlayerClass);
        EmptyVpnPlugin.ResetBridge();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
