using Zembo.Engine.Bridge;

namespace Zembo.Game.Vpn;

/// <summary>The plug-in's tunnel listener interface; the plug-in calls it on its own threads. Every call does nothing here.</summary>
public class ShadowsocksListener() : PluginProxy("ShadowsocksListener")
{
    public virtual void onStateChanged(int state) { }

    public virtual void onAidlServiceConnected() { }

    public virtual void onAidlServiceDisconnected() { }

    public virtual void trafficUpdated(long profileId, long txRate, long rxRate, long txTotal, long rxTotal) { }
}
