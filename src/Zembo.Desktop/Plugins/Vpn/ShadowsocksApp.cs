using Zembo.Engine.Bridge;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>
/// The desktop's stand-in for the VPN plug-in's class "ShadowsocksApp": its static "instance" is the
/// simulated tunnel, and its static toast shows a short message in the window.
/// </summary>
public sealed class ShadowsocksApp(World world, ShadowsocksTunnel tunnel, VpnSimulatorSettings settings) : PluginClass
{
    public const string ClassName = "ShadowsocksApp";

    public ShadowsocksTunnel instance => tunnel;

    public void showToast(string text) => ShowToast(world, text, settings);

    internal static void ShowToast(World world, string text, VpnSimulatorSettings settings) =>
        world.MainThread.Post(() => VpnToast.Show(world, text, settings.ToastSeconds));
}
