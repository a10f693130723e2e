/*
 * Creates the simulator's objects and registers them with the plug-in host. The tunnel and the
 * host share one Event, so tokens set by the game are those the tunnel looks up.
 */
using Zembo.Engine.Bridge;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>Registers the simulated VPN plug-in: the classes "ShadowsocksApp" and "Event".</summary>
public static class VpnPlugin
{
    public static ShadowsocksTunnel Install(World world, DesktopPluginContext context) =>
        Install(world, VpnSimulatorSettings.From(context.Arguments, Environment.GetEnvironmentVariable(VpnSimulatorSettings.EnvironmentVariable)));

    public static ShadowsocksTunnel Install(World world, VpnSimulatorSettings settings)
    {
        var events = new Event();
        // Construction already starts the service thread; disposing the returned tunnel ends it.
        var tunnel = new ShadowsocksTunnel(world, events, settings);
        PluginHost.Register(Event.ClassName, events);
        PluginHost.Register(ShadowsocksApp.ClassName, new ShadowsocksApp(world, tunnel, settings));
        return tunnel;
    }
}
