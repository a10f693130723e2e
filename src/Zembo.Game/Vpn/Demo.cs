using System.Globalization;
using Common;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.Vpn;

/// <summary>
/// The VPN test screen: a toggle button whose label shows the tunnel state, a connection-test
/// button and a live traffic read-out.
/// </summary>
public sealed partial class Demo : Component
{
    public Button? button;
    public Text? text;

    [TemplateField] private Button? _testConnectionButton = null;

    private ShadowsocksListenerImpl? _listener;

    protected override void Start()
    {
        // The screen can be opened on its own (--scene Demo), without the start-up scene that sets the bridge up.
        ShadowsocksApp.init();
        Loom.Initialize();
        _listener = new ShadowsocksListenerImpl { demo = this };
        ShadowsocksApp.instance.setShadowsocksListener(_listener);
        button?.OnClick.AddListener(onButtonClick);
        _testConnectionButton?.OnClick.AddListener(testConnectionClick);
    }

    public void onButtonClick() => ShadowsocksApp.instance.toggle();

    public void testConnectionClick() => ShadowsocksApp.instance.testConnection();

    /// <summary>The label for a VPN state value; empty for a value the plug-in does not define.</summary>
    public static string StateText(int state) => state switch
    {
        0 => "默认状态",
        1 => "连接中",
        2 => "已连接",
        3 => "停止中",
        4 => "已停止",
        _ => "",
    };

    /// <summary>Totals, then rates per second, one per line.</summary>
    public static string TrafficText(long txRate, long rxRate, long txTotal, long rxTotal) =>
        string.Create(CultureInfo.InvariantCulture, $"{txTotal}\n{rxTotal}\n{txRate}/s\n{rxRate}/s\n");
}
