using Zembo.Engine.Core;

namespace Zembo.Desktop.Plugins;

/// <summary>Registers the desktop stand-ins for the phone's native plug-ins and SDKs, before the first scene loads.</summary>
public static class DesktopPlugins
{
    public static void Install(World world, DesktopPluginContext context)
    {
        // One line per plug-in family.
        Vibration.VibrationPlugin.Install();
        Analytics.AnalyticsPlugin.Install(world, context);
        Ads.AdsPlugin.Install(world, context);
        Vpn.VpnPlugin.Install(world, context);
    }
}

/// <summary>What the plug-ins may need from the program: the data folder and the raw command line.</summary>
public sealed record DesktopPluginContext(string DataFolder, IReadOnlyList<string> Arguments);
