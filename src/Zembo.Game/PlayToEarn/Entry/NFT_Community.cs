/*
 * Binds the panel's buttons once in Awake to handlers that hand a link from NFTConfig to
 * NftPanels.OpenLink, keeping no state between clicks.
 */
using NFT;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>The community panel: one button for each of the game's Discord, Telegram and Twitter links.</summary>
public sealed class NFT_Community : NftDialog
{
    public const string Path = "UI/NFT_Community";

    public Button? DiscardBtn;
    public Button? TelegramBtn;
    public Button? TweitterBtn;

    protected override void Awake()
    {
        // An override replaces the NftDialog version, whose set-up runs only through this call.
        base.Awake();
        NftPanels.Bind(DiscardBtn, OnDiscardBtn);
        NftPanels.Bind(TelegramBtn, OnDTelegramBtn);
        NftPanels.Bind(TweitterBtn, OnTweitterBtn);
    }

    /// <summary>
    /// The link is read at each click, not stored when the buttons are bound.
    /// </summary>
    public void OnDiscardBtn() => NftPanels.OpenLink(NFTConfig.Instance.discord);

    public void OnDTelegramBtn() => NftPanels.OpenLink(NFTConfig.Instance.telegram);

    public void OnTweitterBtn() => NftPanels.OpenLink(NFTConfig.Instance.twitter);
}
