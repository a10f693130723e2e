using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.Casual;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The banner across the top while the game server cannot be reached: raised by any request that got no answer,
/// it asks the server again every few seconds and goes as soon as any answer arrives, and then every open panel
/// reads its figures anew. While it shows, the UI root reserves its strip, so every screen is laid out below it and
/// it hides nothing; while a level is played it waits out of sight, so the field never moves under the finger.
/// </summary>
public sealed class NFT_Offline : NftPanel
{
    public const string Path = "UI/NFT_Offline";
    public const float PingSeconds = 3f;
    public const string Line = "Offline: the game server cannot be reached. Trying again...";

    public Text? Label;

    /// <summary>What the banner draws; hidden while a level is played.</summary>
    public SceneObject? Strip;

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
        banner.Reserve();
    }

    /// <summary>True while the strip shows and the screens are laid out below it.</summary>
    public bool IsShown => Strip is { ActiveSelf: true };

    // The strip's height comes from the template, whose position puts it above the screens' top edge.
    private void Reserve()
    {
        var shown = !LevelInPlay();
        NftPanels.SetShown(Strip, shown);
        if (UIRoot.Current is { } root) root.Transform.ReservedTop = shown ? Transform.SizeDelta.Y : 0;
    }

    // A level being played keeps the whole screen: the banner would hide its top bar, and making room would move the field.
    private static bool LevelInPlay() =>
        UIRoot.Current?.FindUI<GameUI>() is { IsGame: true, Paused: false, OverlayShowing: false, SceneObject.ActiveInHierarchy: true };

    // Gone or put away, the banner gives the screens their top back.
    protected override void OnDisable()
    {
        if (UIRoot.Current is { } root) root.Transform.ReservedTop = 0;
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
        Reserve();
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
