using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Entry;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>Shown after the shop or the sign-in closes: points the player to the community.</summary>
public sealed class NFT_BuyTips : NftDialog
{
    public const string Path = "UI/NFT_BuyTips";

    public Button? JoinBtn;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(JoinBtn, OnJoinBtn);
    }

    public override void Show()
    {
        base.Show();
        NftPanels.BringToTop(this);
    }

    public void OnJoinBtn() => NftPanels.Open<NFT_Community>("UI/NFT_Community");
}
