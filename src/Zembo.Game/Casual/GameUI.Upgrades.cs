/*
 * Sells the three upgrades, each for coins or for a rewarded video, and keeps the coin display and
 * the upgrade cards in step with the player's data. A press runs through BuyWithCoins or
 * EarnWithVideo, and both end in ApplyUpgrade, which raises the level, saves and redraws. Prices
 * and affordability are worked out from User.Instance.Data on demand, so a change to money or
 * levels shows only after a refresh. RefreshMoney is that refresh for coins: it also swaps coin
 * and video cards and moves the video cards' bars.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Engine.Tweening;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class GameUI
{
    /// <summary>Coins per upgrade level: the next step costs its level times this.</summary>
    public const int PricePerLevel = 500;

    /// <summary>
    /// Controls come in pairs, the plain one paid in coins and its _AD twin paid by video.
    /// CheckMoneyToUpgrade keeps one of each pair on show, and a control missing from the screen
    /// may stay null, since its users check.
    /// </summary>
    public Button? Button_AddLenght;
    public Text? AddLenghtLevel, AddLenghtPrice;
    public Button? Button_AddLenght_AD;
    public Text? AddLenghtLevel_AD, AddLenghtPrice_AD;
    public Button? Button_AddLenghtCoin;
    public Text? AddLenghtCoinLevel, AddLenghtCoinPrice;
    public Button? Button_AddLenghtCoin_AD;
    public Text? AddLenghtCoinLevel_AD, AddLenghtCoinPrice_AD;
    public Button? Button_AddBubbleCoin;
    public Text? AddBubbleCoinLevel, AddBubbleCoinPrice;
    public Button? Button_AddBubbleCoin_AD;
    public Text? AddBubbleCoinLevel_AD, AddBubbleCoinPrice_AD;

    // The cards' "what the next step gives" lines.
    public Text? AddLenghtNext, AddLenghtNext_AD, AddLenghtCoinNext, AddLenghtCoinNext_AD, AddBubbleCoinNext, AddBubbleCoinNext_AD;

    [TemplateField] private RectTransform? _coinIcon = null;
    /// <summary>
    /// The coins at the last RefreshMoney, kept so that a rise can be told from a payment out.
    /// </summary>
    private int _shownMoney;
    /// <summary>
    /// The counter's colour before its first red flash, which later flashes fade back to.
    /// </summary>
    private Color? _coinColor;
    private Tweener? _coinBounce;

    /// <summary>
    /// Call this once per screen: listeners add up, as Bind itself relies on, so a second call
    /// would make one press buy twice.
    /// </summary>
    private void BindUpgradeButtons()
    {
        Bind(Button_AddLenght, AddLenghtCallback);
        Bind(Button_AddLenght_AD, AddLenghtCallbackAD);
        Bind(Button_AddLenghtCoin, AddLenghtCoinCallback);
        Bind(Button_AddLenghtCoin_AD, AddLenghtCoinCallbackAD);
        Bind(Button_AddBubbleCoin, AddBubbleCoinCallback);
        Bind(Button_AddBubbleCoin_AD, AddBubbleCoinCallbackAD);
    }

    private static void Bind(Button? button, Action onClick)
    {
        button?.OnClick.AddListener(PlayClick);
        button?.OnClick.AddListener(onClick);
    }

    /// <summary>Compact coin text: 9999, 10K, 999K, 1M, 1B.</summary>
    public static string NumToStr(int num) => CoinText.Of(num);

    /// <summary>
    /// Kinds other than Length and LengthCoin fall to the bubble level. StepUp and RefreshInfo use
    /// the same fallback, and the three must agree or a card would price one upgrade and raise
    /// another.
    /// </summary>
    public static int LevelOf(GameData data, UpgradeKind kind) => kind switch
    {
        UpgradeKind.Length => data.LenghtLevel,
        UpgradeKind.LengthCoin => data.LenghtCoinLevel,
        _ => data.BubbleCoinLevel,
    };

    /// <summary>
    /// The price follows the current level, so at level 3 the step to level 4 costs 3 * 500 = 1500.
    /// </summary>
    public static int PriceOf(GameData data, UpgradeKind kind) => LevelOf(data, kind) * PricePerLevel;

    /// <summary>Raises an upgrade one step, however it was paid for, saves, and shows the new state.</summary>
    public void ApplyUpgrade(UpgradeKind kind, string logLine)
    {
        // The level must rise before the save and the refreshes, because they read the new level,
        // and with it the new price, from the same data.
        StepUp(User.Instance.Data, kind);
        User.Instance.save();
        RefreshMoney();
        RefreshInfo(kind);
        // Comes after RefreshMoney because the higher price may just have swapped the coin card
        // for the video card, and ShownCard picks whichever is active now.
        CelebrateUpgrade(kind);
        PlayerProgress.Instance.RecordUpgrade();
        Sound.Instance.PlaySound(SoundClips.Upgrade, 1f);
        Log.Info(logLine);
    }

    /// <summary>One step of an upgrade; a longer line also needs more budget.</summary>
    private static void StepUp(GameData data, UpgradeKind kind)
    {
        switch (kind)
        {
            case UpgradeKind.Length:
                data.LenghtLevel += 1;
                // CreateLevel turns MaxLenght into line budget, so half a step adds 0.5 * 75 =
                // 37.5 UI units, starting with the next level made.
                data.MaxLenght += 0.5f;
                break;
            case UpgradeKind.LengthCoin:
                data.LenghtCoinLevel += 1;
                break;
            default:
                data.BubbleCoinLevel += 1;
                break;
        }
    }

    public void RefreshMoney()
    {
        var money = User.Instance.Data.money;
        if (coinCounter != null) coinCounter.Show(money);
        else if (Text_Coin != null) Text_Coin.Value = CoinText.Of(money);
        // Swaps the cards before ShowCardProgress, which fills only the video cards that are
        // active.
        CheckMoneyToUpgrade();
        ShowCardProgress(User.Instance.Data);
        // Spending leaves money below _shownMoney, so it gives no bounce. _shownMoney is updated
        // outside play too, so coins already shown in the menu do not bounce later.
        if (money > _shownMoney && IsGame) PunchCoinIcon();
        _shownMoney = money;
    }

    private static readonly Color LossRed = Color.FromHex("#FF5A5A");

    /// <summary>The counter blinks red for a moment when a bomb takes coins.</summary>
    internal void FlashCoinLoss()
    {
        if (Text_Coin == null) return;
        // Captured only once: a second bomb during the fade would otherwise read a half-red colour
        // and keep it as the normal one.
        _coinColor ??= Text_Coin.Color;
        // Ends a fade still running from an earlier hit, so two tweens do not write the colour at
        // once.
        Tween.Kill(Text_Coin);
        Text_Coin.Color = LossRed;
        Tween.ColorTo(Text_Coin, _coinColor.Value, 0.5f).SetEase(Ease.InQuad);
    }

    // The coin icon gives a little bounce whenever coins come in, so earnings are felt where they are counted.
    private void PunchCoinIcon()
    {
        if (_coinIcon == null) return;
        var icon = _coinIcon;
        icon.LocalScale = new Vector3(1.25f, 1.25f, 1);
        // One bounce tween, restarted per payment (the line pays many times a second); nothing else moves the icon.
        if (_coinBounce != null)
        {
            _coinBounce.Restart();
            return;
        }
        Tween.Kill(icon);
        _coinBounce = Tween.ScaleTo(icon, Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }

    public void RefreshAddLenghtInfo() => RefreshInfo(UpgradeKind.Length);

    public void RefreshAddLenghtCoinInfo() => RefreshInfo(UpgradeKind.LengthCoin);

    public void RefreshAddBubbleCoinInfo() => RefreshInfo(UpgradeKind.BubbleCoin);

    /// <summary>
    /// Writes the same level, price and next step to both cards of the pair, so swapping them later
    /// needs no new text.
    /// </summary>
    private void RefreshInfo(UpgradeKind kind)
    {
        var data = User.Instance.Data;
        var level = "LV." + LevelOf(data, kind);
        var price = NumToStr(PriceOf(data, kind));
        var (levelText, priceText, levelAd, priceAd) = kind switch
        {
            UpgradeKind.Length => (AddLenghtLevel, AddLenghtPrice, AddLenghtLevel_AD, AddLenghtPrice_AD),
            UpgradeKind.LengthCoin => (AddLenghtCoinLevel, AddLenghtCoinPrice, AddLenghtCoinLevel_AD, AddLenghtCoinPrice_AD),
            _ => (AddBubbleCoinLevel, AddBubbleCoinPrice, AddBubbleCoinLevel_AD, AddBubbleCoinPrice_AD),
        };
        if (levelText != null) levelText.Value = level;
        if (levelAd != null) levelAd.Value = level;
        if (priceText != null) priceText.Value = price;
        if (priceAd != null) priceAd.Value = price;
        var next = NextStepText(data, kind);
        var (nextText, nextAd) = kind switch
        {
            UpgradeKind.Length => (AddLenghtNext, AddLenghtNext_AD),
            UpgradeKind.LengthCoin => (AddLenghtCoinNext, AddLenghtCoinNext_AD),
            _ => (AddBubbleCoinNext, AddBubbleCoinNext_AD),
        };
        if (nextText != null) nextText.Value = next;
        if (nextAd != null) nextAd.Value = next;
    }

    /// <summary>What the next step of an upgrade changes, from the current value to the next.</summary>
    public static string NextStepText(GameData data, UpgradeKind kind)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return kind switch
        {
            UpgradeKind.Length => string.Create(c, $"line {data.MaxLenght} → {data.MaxLenght + 0.5f}"),
            UpgradeKind.LengthCoin => string.Create(c, $"{data.LenghtCoinLevel} → {data.LenghtCoinLevel + 1} per distance"),
            _ => string.Create(c, $"bubbles {data.BubbleCoinLevel} → {data.BubbleCoinLevel + 1}"),
        };
    }

    // Which upgrades the coins paid for when the buttons were last swapped, a bit each; -1 before the first swap.
    private int _affordableShown = -1;

    public void CheckMoneyToUpgrade()
    {
        var data = User.Instance.Data;
        // One bit per upgrade. With 1000 coins and levels 2, 3 and 1, the prices are 1000, 1500
        // and 500, giving 1 + 0 + 4 = 5. Levels count as well as coins, so a video upgrade that
        // lifts a price above the coins held also changes the mask.
        var affordable = (Affords(data, UpgradeKind.Length) ? 1 : 0) | (Affords(data, UpgradeKind.LengthCoin) ? 2 : 0) | (Affords(data, UpgradeKind.BubbleCoin) ? 4 : 0);
        // The line pays many times a second; the buttons change only when the coins pass a price.
        if (affordable == _affordableShown) return;
        _affordableShown = affordable;
        SwapButtons((affordable & 1) != 0, Button_AddLenght, Button_AddLenght_AD);
        SwapButtons((affordable & 2) != 0, Button_AddLenghtCoin, Button_AddLenghtCoin_AD);
        SwapButtons((affordable & 4) != 0, Button_AddBubbleCoin, Button_AddBubbleCoin_AD);
    }

    /// <summary>
    /// Holding exactly the price is enough, which matches the check in BuyWithCoins.
    /// </summary>
    private static bool Affords(GameData data, UpgradeKind kind) => data.money >= PriceOf(data, kind);

    private static void SwapButtons(bool affordable, Button? coin, Button? video)
    {
        coin?.SceneObject.SetActive(affordable);
        video?.SceneObject.SetActive(!affordable);
    }

    public void AddLenghtCallback() => BuyWithCoins(UpgradeKind.Length);

    public void AddLenghtCoinCallback() => BuyWithCoins(UpgradeKind.LengthCoin);

    public void AddBubbleCoinCallback() => BuyWithCoins(UpgradeKind.BubbleCoin);

    public void AddLenghtCallbackAD() => EarnWithVideo(UpgradeKind.Length);

    public void AddLenghtCoinCallbackAD() => EarnWithVideo(UpgradeKind.LengthCoin);

    public void AddBubbleCoinCallbackAD() => EarnWithVideo(UpgradeKind.BubbleCoin);

    private void BuyWithCoins(UpgradeKind kind)
    {
        var data = User.Instance.Data;
        // Read before the upgrade, since ApplyUpgrade raises the level and the price with it.
        var price = PriceOf(data, kind);
        if (data.money < price)
        {
            Log.Info("金币不足...");
        }
        else
        {
            // Taken before ApplyUpgrade so that its save holds both the payment and the new level.
            // With 1200 coins at level 2, 1000 go, 200 stay, and the next price of 1500 brings up
            // the video card.
            data.money -= price;
            // The counter counts down to what is left, so the price is seen leaving.
            coinCounter?.RollTo(data.money);
            ApplyUpgrade(kind, kind switch
            {
                UpgradeKind.Length => "升级划线长度+1",
                UpgradeKind.LengthCoin => "升级划线金币+1",
                _ => "升级气泡金币+1",
            });
        }
        // Runs even when the coins fell short, so any press of a coin button ends the guide.
        DismissUpgradeGuide();
    }

    /// <summary>
    /// Leaves the coins alone. The upgrade is applied only inside the callback and only for a
    /// rewarded video; ShowVideo has already shown the player the reason when there is no reward.
    /// </summary>
    private void EarnWithVideo(UpgradeKind kind)
    {
        ShowVideo(rewarded =>
        {
            if (!rewarded)
            {
                Log.Info("广告观看失败///");
                return;
            }
            ApplyUpgrade(kind, kind switch
            {
                UpgradeKind.Length => "观看视频升级划线长度+1",
                UpgradeKind.LengthCoin => "观看视频升级划线金币+1",
                _ => "观看视频升级气泡金币+1",
            });
        });
        // The guide goes at the press, whatever the video then does.
        DismissUpgradeGuide();
    }

    private void DismissUpgradeGuide()
    {
        // Tests the guide object itself, not its children, because RefreshUpgradeHint switches
        // only the children off. Once the guide is gone, later presses return here and skip the
        // extra save.
        if (upgradeGuide is not { ActiveSelf: true }) return;
        upgradeGuide.SetActive(false);
        User.Instance.Data.isUpgradeGuide = false;
        User.Instance.save();
    }
}
