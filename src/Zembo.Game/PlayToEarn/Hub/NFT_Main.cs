using System.Globalization;
using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using ApiUser = NFT.API.User;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>
/// The play-to-earn strip of the main menu: avatar, ZUQ balance, coins and the buttons that open the
/// NFT screens. It lives inside the main-menu panel, which shows it only to a logged-in player.
/// </summary>
public sealed class NFT_Main : NftPanel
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
    public Text? StaminaTimerText;
    /// <summary>Says that the balance pill is the ZUQ's dollar value.</summary>
    public Text? BlanceCaption;
    /// <summary>What the spending account holds, in tokens: USDC is not part of the pill's value.</summary>
    public Text? SpendingText;

    public const string Caption = "ZUQ VALUE";

    private static NFT_Main? _instance;
    private NFTSData? _inUse;
    private int _shownMoney;

    /// <summary>The hub created last.</summary>
    public static NFT_Main? Instance => _instance;

    /// <summary>
    /// The hub for screens that must refresh it: the UI root's own when one sits there, else the live
    /// one of the main menu (the root looks only at its direct children, and the menu holds the hub).
    /// </summary>
    public static NFT_Main? Find() =>
        UIRoot.Current?.FindUI<NFT_Main>()
        // Only a hub of the running world: one left in a world that was replaced is no screen of this game any more.
        ?? (_instance is { IsDestroyed: false } hub && World.HasCurrent && hub.SceneObject.World == World.Current ? hub : null);

    protected override void Awake()
    {
        _instance = this;
        NftPanels.Bind(HeadBtn, OnHeadBtn);
        NftPanels.Bind(CoinBtn, OnCoinBtn);
        NftPanels.Bind(CommunityBtn, OnCommunityBtn);
        NftPanels.Bind(GuideFlowBtn, OnGuideFlowBtn);
        NftPanels.Bind(PurchaseBtn, OnPurchaseBtn);
        NftPanels.Bind(EnergyBtn, OnEnergyBtn);
        NftPanels.Bind(SignInBtn, OnSignInBtn);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public override void Show()
    {
        base.Show();
        NftPanels.SetShown(HeadIcon, false);
        if (BlanceText != null) BlanceText.Value = "$" + PlayerTexts.Unknown;
        if (BlanceCaption != null) BlanceCaption.Value = Caption;
        if (SpendingText != null) SpendingText.Value = "";
        RefreshBalance();
        RefreshAvatar();
        RefreshPurchaseBtn();
        RefreshEnergyBtn();
    }

    /// <summary>The server is back or money moved: the pill, the account line and the energy button read it again.</summary>
    public override void Reload()
    {
        RefreshBalance();
        RefreshEnergyBtn();
    }

    /// <summary>Shows the energy button only while a Zembo of non-zero type is in use.</summary>
    public void RefreshEnergyBtn()
    {
        NftPanels.SetShown(EnergyBtn, false);
        if (StaminaTimerText != null) StaminaTimerText.Value = "";
        _inUse = null;
        ZemboInUse.Find(this, this, inUse =>
        {
            if (inUse is { type: not 0 }) NftPanels.SetShown(EnergyBtn, true);
            _inUse = inUse;
            if (inUse?.ZembosProperties is not { stamina: > 0 } properties || StaminaTimerText == null) return;
            NFT.API.Game.Instance.Game_Stamina(stamina =>
            {
                // The list's refill time is exact; without one the line is estimated from the stamina now.
                if (stamina is { success: true } && StaminaTimerText != null)
                    StaminaTimerText.Value = StaminaTimer.Line(inUse, NFT.Utility.MillisecondNow()) ?? StaminaTimer.Text(stamina.data, properties.stamina);
            }, this);
        });
    }

    protected override void Update()
    {
        // Once the line is up, a refill time from the list counts down.
        if (StaminaTimerText is { Value.Length: > 0 } && StaminaTimer.Line(_inUse, NFT.Utility.MillisecondNow()) is { } line && line != StaminaTimerText.Value)
            StaminaTimerText.Value = line;
        var money = State.User.Instance.Data.money;
        // Written only when it changes, so an idle menu builds no text each frame.
        if (GoldText == null || (money == _shownMoney && GoldText.Value.Length > 0)) return;
        _shownMoney = money;
        GoldText.Value = money.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads the spending balances again for the pill and the account line.</summary>
    public void RefreshBalance()
    {
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            if (result is not { success: true, data: { } balances } || BlanceText == null) return;
            // The ZUQ shown as what it is worth, so it never reads as a count of tokens; a read without ZUQ is none held.
            BlanceText.Value = Money.TryZuqBalance(balances, out var zuq) ? "$" + Money.ZuqDollars(zuq) : "$0";
            if (SpendingText != null) SpendingText.Value = SpendingLine(balances);
        }, this);
    }

    /// <summary>"Spending account: 100 USDC · 437 ZUQ": the USDC and ZUQ entries the server gave, in whole tokens; "" with neither.</summary>
    public static string SpendingLine(IEnumerable<WithdrawAssetsBalanceData> balances)
    {
        var parts = new List<string>();
        foreach (var asset in new[] { Money.Usdc, Money.Zuq })
        {
            if (balances.FirstOrDefault(b => b.assetsType == asset) is not { } entry || !Money.TryParse(entry.balance, asset, out var amount)) continue;
            parts.Add(amount.ToString());
        }
        return parts.Count == 0 ? "" : "Spending account: " + string.Join(" · ", parts);
    }

    private void RefreshAvatar()
    {
        Config.Instance.Config_SysResources(resources =>
        {
            if (resources is not { success: true } || resources.data?.images?.zembo is not { } baseUrl) return;
            ApiUser.Instance.User_Profile(profile =>
            {
                if (profile is not { success: true } || !IsActiveAndEnabled) return;
                StartRoutine(NFT.Utility.loadProfile(baseUrl + "/" + profile.data?.avatar, sprite =>
                {
                    if (sprite == null || HeadIcon == null) return;
                    HeadIcon.Sprite = sprite;
                    HeadIcon.Color = Color.White;
                    NftPanels.SetShown(HeadIcon, true);
                }));
            }, null);
        }, this);
    }

    private void RefreshPurchaseBtn()
    {
        NftPanels.SetShown(PurchaseBtn, false);
        NFTS.Instance.NFTS_MyZembos(list =>
        {
            if (list is not { success: true, data: { } zembos }) return;
            if (!zembos.Any(z => z.type == 1)) NftPanels.SetShown(PurchaseBtn, true);
        }, this);
    }

    public void OnHeadBtn()
    {
        NftPanels.Open<NFT_User>("UI/NFT_User");
        NFTLog.Instance.Log("NFT:Main_HeadIcon_click");
    }

    public void OnCoinBtn() => NftPanels.Open<NFT_Blance>("UI/NFT_Blance");

    public void OnCommunityBtn() => NftPanels.OpenCommunity();

    public void OnGuideFlowBtn() => NftPanels.Open<NFT_GuideFlow>("UI/NFT_GuideFlow");

    public void OnPurchaseBtn() => NftPanels.Open<NFT_Buy>(NFT_Buy.Path);

    public void OnEnergyBtn() => NftPanels.Open<NFT_BuyStamina>(NFT_BuyStamina.Path);

    public void OnSignInBtn() => NftPanels.Open<NFT_SignIn>(NFT_SignIn.Path);
}
