/*
 * Runs the Demo scene against the simulated tunnel and presses its button twice, once to connect
 * and once to stop. Results are read from the screen's own texts, from ShadowsocksApp and from the
 * calls the in-memory ad network has recorded.
 */
using Zembo.Engine.UI;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.Startup;
using Zembo.Game.Vpn;

namespace Zembo.Desktop.Tests.Plugins.Vpn;

/// <summary>The game's VPN test screen driving the simulated plug-in through the bridge, as the desktop program runs it.</summary>
public sealed class DemoWithSimulatorTests : TunnelTest
{
    public override void Dispose()
    {
        base.Dispose();
        Sdks.Reset();
    }

    [Fact]
    public void The_test_screen_toggles_the_tunnel_on_and_off_and_shows_its_state_and_traffic()
    {
        // Sdks is static, so it is reset here as well as in Dispose: the call counts below must
        // start from nothing.
        Sdks.Reset();
        var ads = (InMemoryAdNetwork)Sdks.Ads;
        GameAssets.Install(Host.World);
        _ = Install(Fast);
        Host.World.LoadSceneNow("Demo");
        Host.Step();
        var demo = Host.World.FindObjectOfType<Demo>()!;
        var label = demo.button!.SceneObject.GetComponentInChildren<Text>()!;
        var initialTraffic = demo.text!.Value;

        demo.button.OnClick.Invoke();

        // Waits for both changes, since the state label and the traffic text need not change in
        // the same frame.
        Assert.True(RunFramesUntil(() => label.Value == "已连接" && demo.text.Value != initialTraffic));
        Assert.True(ShadowsocksApp.instance.isConnected());
        Assert.Equal(1, ads.CountCalls("LoadInterstitial"));
        Assert.Equal(1, ads.CountCalls("LoadRewardedAd"));
        var lines = demo.text.Value.Split('\n');
        // Four lines of text give five parts, because the text ends with a line break and the last
        // part is empty.
        Assert.Equal(5, lines.Length);
        Assert.EndsWith("/s", lines[2]);
        Assert.EndsWith("/s", lines[3]);
        Assert.Equal("", lines[4]);

        demo.button.OnClick.Invoke();

        Assert.True(RunFramesUntil(() => label.Value == "已停止"));
        Assert.False(ShadowsocksApp.instance.isConnected());
        // Still one: stopping the tunnel loads no further interstitial.
        Assert.Equal(1, ads.CountCalls("LoadInterstitial"));
    }
}
