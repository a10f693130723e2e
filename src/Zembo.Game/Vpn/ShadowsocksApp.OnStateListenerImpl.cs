using Common;

namespace Zembo.Game.Vpn;

public sealed partial class ShadowsocksApp
{
    /// <summary>The state listener the bridge registers: a connected VPN has the ads reloaded on the main thread.</summary>
    public sealed class OnStateListenerImpl : OnStateListener
    {
        public const int Connected = 2;

        public override void onChanged(int state)
        {
            if (state == Connected) Loom.QueueOnMainThread(ReloadAd);
        }
    }
}
