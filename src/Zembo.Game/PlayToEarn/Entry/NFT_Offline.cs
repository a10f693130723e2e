using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The banner across the top while the game server cannot be reached: raised by any request that got no answer,
/// it asks the server again every few seconds and goes as soon as any answer arrives, and then every open panel
/// reads its figures anew.
/// </summary>
public sealed class NFT_Offline : NftPanel
{
    public const string Path = "UI/NFT_Offline";
    public const float PingSeconds = 3f;
    public const string Line = "Offline: the game server cannot be reached. Trying again...";

    public Text? Label;

    private float _untilPing;
    private bool _pinging;

    /// <summary>The banner while it is up; null while the server answers.</summary>
    public static NFT_Offline? Current =>
        UIRoot.Current?.FindUI<NFT_Offline>() is { SceneObject: { ActiveSelf: true, IsDestroying: false } } banner ? banner : null;

    /// <summary>A request found no server: the banner goes up over every panel, if it is not up already.</summary>
    public static void Raise()
    {
        if (UIRoot.Current == null || Current != null) return;
        var banner = NftPanels.Open<NFT_Offline>(Path);
        if (banner == null) return;
        if (banner.Label != null) banner.Label.Value = Line;
        banner._untilPing = PingSeconds;
        NftPanels.BringToTop(banner);
    }

    /// <summary>A request got an answer: the banner goes, and the panels read what they show again.</summary>
    public static void Lower()
    {
        if (Current is not { } banner) return;
        banner.Close();
        NftPanels.ServerBack();
    }

    protected override void Update()
    {
        // Panels opened since must not cover it.
        if (SceneObject.Parent is { } root && root.GetChild(root.ChildCount - 1) != SceneObject) NftPanels.BringToTop(this);
        if (_pinging) return;
        _untilPing -= Time.UnscaledDeltaTime;
        if (_untilPing > 0) return;
        _pinging = true;
        Other.Instance.Server_Ping(_ =>
        {
            _pinging = false;
            _untilPing = PingSeconds;
        }, this);
    }
}
