using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>Shown after the shop or the sign-in closes: points the player to the community.</summary>
public sealed class NFT_BuyTips : Component, UIInterface
{
    public const string Path = "UI/NFT_BuyTips";

    public Button? CloseBtn;
    public Button? JoinBtn;

    protected override void Awake()
    {
        NftScreens.Bind(CloseBtn, Close);
        NftScreens.Bind(JoinBtn, OnJoinBtn);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        NftScreens.BringToTop(this);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Close() => Destroy(SceneObject);

    public void OnJoinBtn() => NftScreens.Open<NFT_Community>("UI/NFT_Community");
}
