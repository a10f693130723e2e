using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Entry;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>Shown after the shop or the sign-in closes: points the player to the community.</summary>
public sealed class NFT_BuyTips : Component, UIInterface, IBackHandler
{
    public const string Path = "UI/NFT_BuyTips";

    public Button? CloseBtn;
    public Button? JoinBtn;

    protected override void Awake()
    {
        NftPanels.Bind(CloseBtn, Close);
        NftPanels.Bind(JoinBtn, OnJoinBtn);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        NftPanels.BringToTop(this);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Close() => Destroy(SceneObject);

    public void OnBack() => Close();

    public void OnJoinBtn() => NftPanels.Open<NFT_Community>("UI/NFT_Community");
}
