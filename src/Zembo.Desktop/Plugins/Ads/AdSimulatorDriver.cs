using Zembo.Engine.Core;

namespace Zembo.Desktop.Plugins.Ads;

/// <summary>Gives the ad simulator its frame tick, on unscaled time.</summary>
public sealed class AdSimulatorDriver : Component
{
    internal AdSimulator? Simulator { get; set; }

    protected override void Update() => Simulator?.Tick(Time.UnscaledDeltaTime);
}
