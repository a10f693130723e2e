using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Account;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>
/// The level result: asks the server what the Zembo in use earned, counts it up, shows the ZUQ balance
/// with its dollar value, or, when the Zembo is out of stamina or health, the group that offers a fix.
/// </summary>
public sealed class NFT_Result : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_Result";
    public const string NoHealthCode = "SD071";
    public const string NoStaminaCode = "SD072";
    public const string StaminaPotion = "Potion Of Stamina";
    public const float SkipDelaySeconds = 10f;
    public const float CountUpSeconds = 1f;

    public Button? ReplenishStaminaBtn;
    public Button? JionDiscordBtn;
    public Button? RestoreHealthBtn;
    public Button? UpgradeBtn;
    public Button? DiscordBtn;
    public Button? DiscordBtn2;
    public Button? WithdrawBtn;
    public Button? SkipBtn;
    public Text? RewardText;
    public Text? TopRewardText;
    public SceneObject?[] ResultTypes = [];
    public NftStatus? Status;

    public const string Asking = "Asking the game server what your Zembo earned";

    /// <summary>Said when the level's earning did not reach the server: nothing was earned for it, and the player may go on.</summary>
    public const string NotSaved = "Your earning for this level could not be saved: the game server could not be reached.";

    public Action? OnComplete;

    private bool _active;

    protected override void Awake()
    {
        NftPanels.Bind(SkipBtn, OnSkipBtn);
        NftPanels.Bind(UpgradeBtn, OnUpgradeBtn);
        NftPanels.Bind(JionDiscordBtn, OnJionDiscordBtn);
        NftPanels.Bind(ReplenishStaminaBtn, OnReplenishStaminaBtn);
        NftPanels.Bind(RestoreHealthBtn, OnRestoreHealthBtn);
        NftPanels.Bind(DiscordBtn, OnDiscordBtn);
        NftPanels.Bind(DiscordBtn2, OnDiscordBtn);
        NftPanels.Bind(WithdrawBtn, OnWithdrawBtn);
    }

    public override void Show()
    {
        base.Show();
        NftPanels.SetShown(SkipBtn, false);
        MonoTimer.Start(SkipDelaySeconds, complate: () =>
        {
            if (SkipBtn != null && !SkipBtn.SceneObject.ActiveSelf) NftPanels.SetShown(SkipBtn, true);
        }, Scope: SceneObject);
        RefreshTopRewardText(true);
        SetReward(PlayerTexts.Unknown);
        Status?.Working(Asking + "...");
        NFTS.Instance.NFTS_MyZembos(list =>
        {
            if (list is not { success: true })
            {
                NotEarned(list);
                return;
            }
            _active = list.data?.Any(z => z.type == 1) ?? false;
            NFT.API.Game.Instance.Game_EarnedCalculation(OnEarned, this);
        }, this);
    }

    // Nothing honest to count up: say so, and let the player go on at once.
    private void NotEarned(IServerResult? result)
    {
        Status?.Say(result == null ? NotSaved : "Your earning for this level could not be saved: " + PlayerTexts.Refusal(result));
        NftPanels.SetShown(SkipBtn, true);
    }

    /// <summary>Esc leaves like the skip button, and only once the skip button is there.</summary>
    public void OnBack()
    {
        if (SkipBtn != null && SkipBtn.SceneObject.ActiveSelf) Close();
    }

    /// <summary>Ends the result: the panel goes, then the caller carries on.</summary>
    public override void Close()
    {
        // A second close in the same frame (skip and Esc together) must not run the caller's callback twice.
        if (SceneObject.IsDestroying) return;
        Destroy(SceneObject);
        OnComplete?.Invoke();
    }

    /// <summary>Shows the ZUQ balance and its dollar value; with <paramref name="isClear"/> it first reads "-", until the answer.</summary>
    public void RefreshTopRewardText(bool isClear)
    {
        if (isClear && TopRewardText != null) TopRewardText.Value = PlayerTexts.Unknown;
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            if (result is not { success: true, data: { } balances } || TopRewardText == null || TopRewardText.IsDestroyed) return;
            // A read without ZUQ is none held: 0 is then the truth, not a stand-in for "unknown".
            var zuq = Money.TryZuqBalance(balances, out var held) ? held : 0m;
            TopRewardText.Value = Money.ZuqCount(zuq) + "=$" + Money.ZuqDollars(zuq);
        }, null);
    }

    private void OnEarned(GameEarnedCalculationResult? result)
    {
        if (result == null)
        {
            NotEarned(null);
            return;
        }
        NftPanels.SetShown(SkipBtn, true);
        Status?.Clear();
        if (result.success)
        {
            var earned = result.data;
            if (RewardText != null) RewardText.Value = "0";
            MonoTimer.Start(CountUpSeconds,
                left => SetReward(((long)((1 - left) * (float)earned)).ToString(CultureInfo.InvariantCulture)),
                () => SetReward(earned.ToString(CultureInfo.InvariantCulture)),
                SceneObject);
            ShowResultType(_active ? 4 : 5);
            RefreshTopRewardText(false);
        }
        else if (result.code == NoHealthCode)
        {
            ShowResultType(_active ? 2 : 3);
        }
        else if (result.code != NoStaminaCode)
        {
            NotEarned(result);
        }
        else
        {
            Shop.Instance.Shop_productList(products =>
            {
                if (products is not { success: true }) ShowResultType(1);
                else if (products.data?.FirstOrDefault(p => p.productName == StaminaPotion) is { } potion)
                    ShowResultType(potion.coolDownTime?.HasWait == true ? 1 : 0);
            }, this);
        }
    }

    private void SetReward(string value)
    {
        if (RewardText != null) RewardText.Value = value;
    }

    private void ShowResultType(int index)
    {
        for (var i = 0; i < ResultTypes.Length; i++) ResultTypes[i]?.SetActive(i == index);
    }

    public void OnSkipBtn() => Close();

    public void OnUpgradeBtn()
    {
        if (!_active) NftPanels.Open<NFT_Buy>(NFT_Buy.Path);
    }

    public void OnJionDiscordBtn() => NftPanels.OpenCommunity();

    public void OnReplenishStaminaBtn() => NftPanels.Open<NFT_BuyStamina>(NFT_BuyStamina.Path);

    public void OnRestoreHealthBtn() => NftPanels.Open<NFT_Renew>(NFT_Renew.Path);

    public void OnDiscordBtn() => NftPanels.OpenCommunity();

    public void OnWithdrawBtn() => NftPanels.Open<NFT_Blance>("UI/NFT_Blance");
}
