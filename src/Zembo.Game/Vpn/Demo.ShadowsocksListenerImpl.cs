using Common;
using Zembo.Engine.UI;

namespace Zembo.Game.Vpn;

public sealed partial class Demo
{
    /// <summary>Takes the plug-in's tunnel reports on its threads and hands the screen updates to the main thread.</summary>
    public sealed class ShadowsocksListenerImpl : ShadowsocksListener
    {
        public Demo? demo;

        public override void onStateChanged(int state)
        {
            Loom.QueueOnMainThread(() =>
            {
                // Checked inside the queued action, because the screen may be destroyed while the
                // update waits.
                var label = demo is { IsDestroyed: false } ? demo.button?.SceneObject.GetComponentInChildren<Text>() : null;
                if (label != null) label.Value = StateText(state);
            });
        }

        public override void trafficUpdated(long profileId, long txRate, long rxRate, long txTotal, long rxTotal)
        {
            // Rates come in first but totals print first: 5, 7, 100, 200 gives 100, 200, 5/s, 7/s.
            var traffic = TrafficText(txRate, rxRate, txTotal, rxTotal);
            Loom.QueueOnMainThread(() =>
            {
                if (demo is { IsDestroyed: false, text: { } target }) target.Value = traffic;
            });
        }
    }
}
