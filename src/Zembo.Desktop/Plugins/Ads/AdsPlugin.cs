/*
 * Reads the simulator's settings from the command line, builds one simulator in the given world
 * and publishes that instance through Sdks.Ads.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Ads;

/// <summary>Puts the local ad simulator in place of the phone's ad-mediation SDK.</summary>
public static class AdsPlugin
{
    public static AdSimulator Install(World world, DesktopPluginContext context)
    {
        // An unreadable choice is only logged as a warning, so bad arguments do not stop the
        // start.
        var settings = AdSimulatorSettings.FromArguments(context.Arguments);
        var simulator = new AdSimulator(world, settings);
        Sdks.Ads = simulator;
        Log.Info($"ad simulator: fill {settings.FillRate:0.##}, latency {settings.LatencySeconds:0.##} s, reward after {settings.RewardSeconds:0.##} s, forced failures: {settings.Fail}");
        return simulator;
    }
}
