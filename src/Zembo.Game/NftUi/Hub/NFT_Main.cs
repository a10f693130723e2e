using System.Globalization;
using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using ApiUser = NFT.API.User;

/// <summary>
/// The play-to-earn strip of the main menu: avatar, ZUQ balance, coins and the buttons that open the
/// NFT screens. It lives inside the main-menu panel, which shows it only to a logged-in player.
/// </summary>
public sealed class NFT_Main : Component, UIInterface
{
    public Text? BlanceText;
    public Button? HeadBtn;
    public Image? HeadIcon;
    public Text? GoldText;
    public Button? CoinBtn;
    public Button? CommunityBtn;
    public Button? GuideFlowBtn;
    public Button? PurchaseBtn;
    public Button? EnergyBtn;
    public Button? SignInBtn;

    private static NFT_Main? _instance;

    /// <summary>The hub created last.</summary>
    public static NFT_Main? Instance => _instance;

    /// <summary>
    /// The hub for screens that must refresh it: the UI root's own when one sits there, else the live
    /// one of the main menu (the root looks only at its direct children, and the menu holds the hub).
    /// </summary>
    public static NFT_Main? Find() =>
        UIRoot.Current?.FindUI<NFT_Main>() ?? (_instance is { IsDestroyed: false } hub ? hub : null);

    protected override void Awake()
    {
        _instance = this;
        NftScreens.Bind(HeadBtn, OnHeadBtn);
        NftScreens.Bind(CoinBtn, OnCoinBtn);
        NftScreens.Bind(CommunityBtn, OnCommunityBtn);
        NftScreens.Bind(GuideFlowBtn, OnGuideFlowBtn);
        NftScreens.Bind(PurchaseBtn, OnPurchaseBtn);
        NftScreens.Bind(EnergyBtn, OnEnergyBtn);
        NftScreens.Bind(SignInBtn, OnSignInBtn);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        NftScreens.SetShown(HeadIcon, false);
        if (BlanceText != null) BlanceText.Value = "0";
        RefreshBalance();
        RefreshAvatar();
        RefreshPurchaseBtn();
        RefreshEnergyBtn();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Close() => Destroy(SceneObject);

    /// <summary>Shows the energy button only while a Zembo of non-zero type is in use.</summary>
    public void RefreshEnergyBtn()
    {
        NftScreens.SetShown(EnergyBtn, false);
        Game.Instance.Game_GetUsingZembo(inUse =>
        {
            if (inUse == null) return;
            var id = inUse.data ?? "";
            NFTS.Instance.NFTS_MyZembos(list =>
            {
                if (list is not { success: true, data: { } zembos }) return;
                if (zembos.Any(z => z.ID == id && z.type != 0)) NftScreens.SetShown(EnergyBtn, true);
            }, this);
        }, this);
    }

    protected override void Update()
    {
        if (GoldText != null) GoldText.Value = global::User.Instance.Data.money.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshBalance()
    {
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            if (result is not { success: true, data: { } balances } || BlanceText == null) return;
            var zuq = balances.FirstOrDefault(b => b.assetsType == "ZUQ");
            if (zuq != null && NftAmounts.TryParseFloat(zuq.balance, out var balance))
                BlanceText.Value = NftAmounts.Dollars(balance);
        }, this);
    }

    private void RefreshAvatar()
    {
        Config.Instance.Config_SysResources(resources =>
        {
            if (resources is not { success: true } || resources.data?.images?.zembo is not { } baseUrl) return;
            ApiUser.Instance.User_Profile(profile =>
            {
                if (profile is not { success: true } || IsDestroyed) return;
                StartRoutine(NFT.Utility.loadProfile(baseUrl + "/" + profile.data?.avatar, sprite =>
                {
                    if (sprite == null || HeadIcon == null) return;
                    HeadIcon.Sprite = sprite;
                    HeadIcon.Color = Color.White;
                    NftScreens.SetShown(HeadIcon, true);
                }));
            }, null);
        }, this);
    }

    private void RefreshPurchaseBtn()
    {
        NftScreens.SetShown(PurchaseBtn, false);
        NFTS.Instance.NFTS_MyZembos(list =>
        {
            if (list is not { success: true, data: { } zembos }) return;
            if (!zembos.Any(z => z.type == 1)) NftScreens.SetShown(PurchaseBtn, true);
        }, this);
    }

    public void OnHeadBtn()
    {
        NftScreens.Open<NFT_User>("UI/NFT_User");
        NFTLog.Instance.Log("NFT:Main_HeadIcon_click");
    }

    public void OnCoinBtn() => NftScreens.Open<NFT_Blance>("UI/NFT_Blance");

    public void OnCommunityBtn() => NftScreens.OpenCommunity();

    public void OnGuideFlowBtn() => NftScreens.Open<NFT_GuideFlow>("UI/NFT_GuideFlow");

    public void OnPurchaseBtn() => NftScreens.Open<NFT_Buy>(NFT_Buy.Path);

    public void OnEnergyBtn() => NftScreens.Open<NFT_BuyStamina>(NFT_BuyStamina.Path);

    public void OnSignInBtn() => NftScreens.Open<NFT_SignIn>(NFT_SignIn.Path);
}
