/*
 * Gives the VPN tests a headless world, recorders and a plug-in that is installed lazily or
 * through Install with other settings. Plug-in classes are found by name in the shared PluginHost,
 * so Dispose unregisters them after each test.
 */
using Zembo.Desktop.Plugins.Vpn;
using Zembo.Engine.Bridge;
using Zembo.Engine.Hosting;

namespace Zembo.Desktop.Tests.Plugins.Vpn;

/// <summary>A headless world with the simulated VPN plug-in installed at test speed.</summary>
public abstract class TunnelTest : IDisposable
{
    // Short but real delays: the steps still happen in order on the service thread.
    internal static readonly VpnSimulatorSettings Fast = new()
    {
        BindSeconds = 0.01,
        PermissionSeconds = 0.01,
        ConnectSeconds = 0.03,
        StopSeconds = 0.02,
        TrafficSeconds = 0.02,
        TestSeconds = 0.01,
        ToastSeconds = 0.5,
    };

    internal readonly HeadlessHost Host = new();
    internal readonly StateRecorder States = new();
    internal readonly TunnelRecorder Tunnel = new();
    private ShadowsocksTunnel? _plugin;

    /// <summary>
    /// Reading this may install the plug-in; tests that want other settings call Install first.
    /// </summary>
    internal ShadowsocksTunnel Plugin => _plugin ?? Install(Fast);

    internal Event Events => (Event)PluginHost.FindClass(Event.ClassName);

    internal ShadowsocksTunnel Install(VpnSimulatorSettings settings)
    {
        // The old plug-in goes first, so that it no longer feeds the recorders, which are shared
        // between installs and not cleared here.
        _plugin?.Dispose();
        _plugin = VpnPlugin.Install(Host.World, settings);
        _plugin.addOnStateListener(States);
        _plugin.setShadowsocksListener(Tunnel);
        // Events without a token are not reported, so each name gets its own recognisable one for
        // the assertions.
        foreach (var (name, token) in new[] { ("autoConnected", "aaaaa1"), ("autoDisconnected", "aaaaa2"), ("firstConnected", "aaaaa3"), ("dialogClick", "aaaaa4"), ("dialogView", "aaaaa5") })
            PluginHost.FindClass(Event.ClassName).CallStatic("setNameValue", name, token);
        return _plugin;
    }

    /// <summary>Runs frames, with real time passing between them, until the condition holds.</summary>
    internal bool RunFramesUntil(Func<bool> condition)
    {
        // Gives up after ten seconds and returns false, so a failure ends the test instead of
        // hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    public virtual void Dispose()
    {
        _plugin?.Dispose();
        PluginHost.Unregister(Event.ClassName);
        PluginHost.Unregister(Zembo.Desktop.Plugins.Vpn.ShadowsocksApp.ClassName);
        GC.SuppressFinalize(this);
    }
}
