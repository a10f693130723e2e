/*
 * Runs the three upgrades through their callbacks or their cards and checks the result in the live
 * Data, on the labels and in the save that Reloaded reads back. Each upgrade has a coin card and a
 * video card, and which of the two shows depends on whether the coins reach the price. Buy, Watch,
 * LevelText and SetLevel translate an UpgradeKind into the matching callback, card, label or
 * field, so one theory body serves all three kinds. Tests that click a card go through
 * OpenAndPlay, because the menu lies over the cards; those that call a callback or invoke OnClick
 * directly can stay at the menu.
 */
using Zembo.Engine.UI;
using Zembo.Game.Casual;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Casual;

/// <summary>The three upgrades: prices, effects, the coin/video button swap, the guide, and the save.</summary>
public sealed class UpgradeTests : CasualTest
{
    /// <summary>
    /// A property and not a field, because the buttons belong to Game and can only be read once a
    /// test has opened it.
    /// </summary>
    private (Button Coin, Button Video)[] Buttons =>
    [
        (Game.Button_AddLenght!, Game.Button_AddLenght_AD!),
        (Game.Button_AddLenghtCoin!, Game.Button_AddLenghtCoin_AD!),
        (Game.Button_AddBubbleCoin!, Game.Button_AddBubbleCoin_AD!),
    ];

    [Fact]
    public void A_fresh_save_shows_three_coin_buttons_at_500_and_buying_the_length_leaves_only_video_buttons()
    {
        OpenAndPlay();
        Assert.All(Buttons, b => Assert.True(b.Coin.SceneObject.ActiveSelf && !b.Video.SceneObject.ActiveSelf));
        Assert.Equal(["500", "500", "500"], new[] { Game.AddLenghtPrice!.Value, Game.AddLenghtCoinPrice!.Value, Game.AddBubbleCoinPrice!.Value });

        Click(Game.Button_AddLenght!);

        Assert.Equal(0, Data.money);
        Assert.Equal(("LV.2", "LV.2"), (Game.AddLenghtLevel!.Value, Game.AddLenghtLevel_AD!.Value));
        Assert.Equal(("1000", "1000"), (Game.AddLenghtPrice!.Value, Game.AddLenghtPrice_AD!.Value));
        // The other two upgrades still cost 500, but the purchase took the last coins, so their
        // cards switch to video as well.
        Assert.All(Buttons, b => Assert.True(!b.Coin.SceneObject.ActiveSelf && b.Video.SceneObject.ActiveSelf));
        Assert.True(Logged("升级划线长度+1"));
        var saved = Reloaded();
        // The first length upgrade lifts MaxLenght from 20 to 20.5, and the save must hold the
        // coins, the level and the length together.
        Assert.Equal((0, 2, 20.5f), (saved.money, saved.LenghtLevel, saved.MaxLenght));
    }

    [Theory]
    [InlineData(UpgradeKind.Length, 3, 1500, 0, "升级划线长度+1")]
    [InlineData(UpgradeKind.LengthCoin, 2, 1000, 0, "升级划线金币+1")]
    [InlineData(UpgradeKind.BubbleCoin, 4, 2500, 500, "升级气泡金币+1")]
    public void A_coin_upgrade_costs_its_level_times_500_and_raises_it_by_one(UpgradeKind kind, int level, int coins, int left, string line)
    {
        Open(d =>
        {
            d.money = coins;
            // All levels start at 1 so that only the tested kind differs. The price follows from
            // the current level: level 4 costs 4 × 500 = 2000, which leaves 500 of 2500 coins.
            d.LenghtLevel = d.LenghtCoinLevel = d.BubbleCoinLevel = 1;
            SetLevel(d, kind, level);
        });

        Buy(kind);

        Assert.Equal(left, Data.money);
        Assert.Equal(level + 1, GameUI.LevelOf(Data, kind));
        // Only the length upgrade touches MaxLenght. It adds 0.5 to the stored value and does not
        // compute it from the level: SetLevel put the level at 3 but left the length at 20, and
        // the result is 20.5.
        Assert.Equal(kind == UpgradeKind.Length ? 20.5f : 20f, Data.MaxLenght);
        Assert.True(Logged(line));
        Assert.Equal(level + 1, GameUI.LevelOf(Reloaded(), kind));
    }

    [Fact]
    public void The_menu_backdrop_keeps_the_upgrade_buttons_from_being_pressed_before_play()
    {
        Open();

        Click(Game.Button_AddLenght!);

        // A fresh save has 500 coins, just enough for the card, so a click that got through the
        // backdrop would change both numbers.
        Assert.Equal((500, 1), (Data.money, Data.LenghtLevel));
    }

    [Fact]
    public void A_coin_upgrade_without_the_coins_changes_nothing()
    {
        // One coin short of the level 1 price of 500, the closest case that must be refused.
        Open(d => d.money = 499);

        Game.AddBubbleCoinCallback();

        Assert.Equal((499, 1), (Data.money, Data.BubbleCoinLevel));
        Assert.True(Logged("金币不足..."));
        Assert.False(Game.Button_AddBubbleCoin!.SceneObject.ActiveSelf);
        Assert.True(Game.Button_AddBubbleCoin_AD!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(UpgradeKind.Length, "观看视频升级划线长度+1")]
    [InlineData(UpgradeKind.LengthCoin, "观看视频升级划线金币+1")]
    [InlineData(UpgradeKind.BubbleCoin, "观看视频升级气泡金币+1")]
    public void A_watched_video_grants_the_step_for_free(UpgradeKind kind, string line)
    {
        // With 100 coins no upgrade is affordable, so the video cards are the ones showing and
        // Watch can click them. The unchanged 100 afterwards proves that the step was free.
        OpenAndPlay(d => d.money = 100);

        WithVideo(true, () => Watch(kind));

        Assert.Equal(100, Data.money);
        Assert.Equal(2, GameUI.LevelOf(Data, kind));
        Assert.True(Logged(line));
        Assert.Equal("LV.2", LevelText(kind).Value);
        Assert.Equal(2, GameUI.LevelOf(Reloaded(), kind));
    }

    /// <summary>
    /// For WithVideo, false means a video closed before its reward and null means that no video was
    /// ready. Both must end without an upgrade.
    /// </summary>
    [Theory]
    [InlineData(UpgradeKind.Length, false)]
    [InlineData(UpgradeKind.LengthCoin, false)]
    [InlineData(UpgradeKind.BubbleCoin, null)]
    public void A_failed_video_grants_nothing_but_still_dismisses_the_upgrade_guide(UpgradeKind kind, bool? watched)
    {
        OpenAndPlay(d => { d.money = 100; d.isFingerGuide = false; d.isUpgradeGuide = true; });
        Assert.True(Game.UpgradeGuide!.ActiveSelf);

        WithVideo(watched, () => Watch(kind));

        Assert.Equal(1, GameUI.LevelOf(Data, kind));
        Assert.True(Logged("广告观看失败///"));
        Assert.Equal(100, Data.money);
        Assert.False(Game.UpgradeGuide.ActiveSelf);
        // The dismissal has to reach the save too, or the guide would return at the next start.
        Assert.False(Reloaded().isUpgradeGuide);
    }

    [Fact]
    public void The_guide_is_gone_as_soon_as_the_video_button_is_pressed_before_the_video_ends()
    {
        Open(d => { d.money = 0; d.isFingerGuide = false; d.isUpgradeGuide = true; });
        Ads.ReadyRewarded.Add(RewardedUnit);

        // The video is ready, but nothing reports its end, so the checks see the state between the
        // press and the reward. Invoking OnClick directly gets past the menu that would catch a
        // real click.
        Game.Button_AddLenght_AD!.OnClick.Invoke();

        Assert.False(Game.UpgradeGuide!.ActiveSelf);
        Assert.Equal(1, Data.LenghtLevel);
    }

    [Fact]
    public void Pressing_a_coin_upgrade_dismisses_the_upgrade_guide_even_without_the_coins()
    {
        Open(d => { d.money = 0; d.isFingerGuide = false; d.isUpgradeGuide = true; });

        // At 0 coins the purchase fails, yet the call still has to hide the guide and save that it
        // is done.
        Game.AddLenghtCallback();

        Assert.False(Game.UpgradeGuide!.ActiveSelf);
        Assert.False(Reloaded().isUpgradeGuide);
    }

    [Fact]
    public void A_double_tap_on_an_affordable_card_buys_once_and_the_video_card_in_its_place_takes_presses_only_once_armed()
    {
        OpenAndPlay(d => { d.money = 500; d.isFingerGuide = false; });
        Ads.ReadyRewarded.Add(RewardedUnit);
        var card = WorldOf(Game.Button_AddBubbleCoin!.SceneObject);

        // A card ignores presses until it is armed, so a first tap sent too early would be lost
        // and nothing would be bought.
        Host.RunUntil(() => Game.Button_AddBubbleCoin!.IsArmed);

        Host.Click(card);
        Host.Run(15);
        // The first tap spent all 500 coins, so the video card now lies under the same point. This
        // second tap, 15 frames later, must neither buy again nor start a video.
        Host.Click(card);

        Assert.Equal((0, 2), (Data.money, Data.BubbleCoinLevel));
        Assert.Equal(1, LoggedCount("升级气泡金币+1"));
        Assert.Equal(0, Ads.CountCalls("ShowRewardedAd"));
        var video = Game.Button_AddBubbleCoin_AD!;
        Assert.True(video.SceneObject.ActiveSelf);
        Assert.False(video.IsArmed);

        // A further tenth of a second is enough to arm the video card, and the same tap now starts
        // exactly one video. That shows the earlier one was held back only by the arming delay.
        Host.RunSeconds(0.1f);
        Host.Click(card);
        Assert.Equal(1, Ads.CountCalls("ShowRewardedAd"));
    }

    [Fact]
    public void Every_text_on_the_cards_is_at_least_14_px_in_the_default_window_and_stays_on_its_card()
    {
        OpenAndPlay(d => d.money = 0);
        foreach (var (coin, video) in Buttons)
        {
            foreach (var card in new[] { coin.SceneObject, video.SceneObject })
            {
                // Only one card of each pair shows at a time, so each is switched on here to be
                // measured. Text_LevelUp is left out of both the size and the position check.
                card.SetActive(true);
                var box = Zembo.Game.Tests.Support.UiBox.Of(Host.World, card);
                foreach (var text in card.GetComponentsInChildren<Text>(includeInactive: true).Where(t => t.SceneObject.Name != "Text_LevelUp"))
                {
                    // The window is 540 px wide for 1080 units: a unit is half a pixel.
                    Assert.True(text.FontSize >= 28, $"{card.Name}/{text.SceneObject.Name} is {text.FontSize / 2} px");
                    var t = Zembo.Game.Tests.Support.UiBox.Of(Host.World, text.SceneObject);
                    Assert.True(t.Left >= box.Left && t.Right <= box.Right && t.Bottom >= box.Bottom && t.Top <= box.Top, $"{card.Name}/{text.SceneObject.Name} leaves the card");
                }
            }
        }
    }

    [Fact]
    public void A_card_the_coins_do_not_reach_shows_how_far_they_are_from_its_price_and_moves_with_every_payment()
    {
        // Length level 2 costs 2 × 500 = 1000, so 463 coins fill 0.463 of the bar. Popping one
        // piece pays one coin and moves it to 0.464, which is why three decimals are compared.
        OpenAndPlay(d => { d.money = 463; d.LenghtLevel = 2; d.isFingerGuide = false; }, level: 2);
        var card = Game.Button_AddLenght_AD!.SceneObject;
        var have = card.Find("Text_Have_AD")!.GetComponent<Text>()!;
        var fill = card.Find("Face/Progress/Fill")!.GetComponent<Image>()!;

        Assert.True(card.ActiveSelf);
        Assert.Equal(("463", "1000"), (have.Value, Game.AddLenghtPrice_AD!.Value));
        Assert.Equal(0.463f, fill.FillAmount, 3);

        WaitForPopIn();
        Tap(WorldOf(Piece(0)));

        Assert.Equal("464", have.Value);
        Assert.Equal(0.464f, fill.FillAmount, 3);
    }

    [Fact]
    public void Coins_earned_in_play_bring_the_coin_button_back()
    {
        // One coin below the price of 500, so that a single popped piece is enough to swap the
        // cards back.
        OpenAndPlay(d => { d.money = 499; d.isFingerGuide = false; }, level: 2);
        Assert.True(Game.Button_AddLenght_AD!.SceneObject.ActiveSelf);
        WaitForPopIn();

        Tap(WorldOf(Piece(0)));

        Assert.Equal(500, Data.money);
        Assert.True(Game.Button_AddLenght!.SceneObject.ActiveSelf);
        Assert.False(Game.Button_AddLenght_AD.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Amounts below 10000 stay as they are, including large negative ones. From there the number
    /// is cut and not rounded: 12345 / 1000 gives 12K, 999999 stays 999K, and 1500000 shows as 1M.
    /// int.MaxValue, 2147483647, covers the upper end as 2B.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-42, "-42")]
    [InlineData(-20000, "-20000")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(1500000, "1M")]
    [InlineData(999999999, "999M")]
    [InlineData(1000000000, "1B")]
    [InlineData(int.MaxValue, "2B")]
    public void Coin_counts_show_in_compact_form(int coins, string shown)
    {
        Assert.Equal(shown, GameUI.NumToStr(coins));
    }

    [Fact]
    public void The_counter_shows_12345_coins_as_12K()
    {
        Open(d => d.money = 12345);

        Assert.Equal("12K", Game.Text_Coin!.Value);
    }

    /// <summary>
    /// Calls the coin callbacks directly, so it works behind the menu and whichever card of the
    /// pair is showing.
    /// </summary>
    private void Buy(UpgradeKind kind)
    {
        switch (kind)
        {
            case UpgradeKind.Length: Game.AddLenghtCallback(); break;
            case UpgradeKind.LengthCoin: Game.AddLenghtCoinCallback(); break;
            default: Game.AddBubbleCoinCallback(); break;
        }
    }

    /// <summary>
    /// Clicks the real video card, so the level must be in play and the coins below the price.
    /// </summary>
    private void Watch(UpgradeKind kind)
    {
        switch (kind)
        {
            case UpgradeKind.Length: Click(Game.Button_AddLenght_AD!); break;
            case UpgradeKind.LengthCoin: Click(Game.Button_AddLenghtCoin_AD!); break;
            default: Click(Game.Button_AddBubbleCoin_AD!); break;
        }
    }

    /// <summary>
    /// Reads the label on the video card, the one still visible after a free upgrade with too few
    /// coins.
    /// </summary>
    private Text LevelText(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Length => Game.AddLenghtLevel_AD!,
        UpgradeKind.LengthCoin => Game.AddLenghtCoinLevel_AD!,
        _ => Game.AddBubbleCoinLevel_AD!,
    };

    /// <summary>
    /// Sets the level field alone; MaxLenght keeps its value even for the length upgrade.
    /// </summary>
    private static void SetLevel(GameData d, UpgradeKind kind, int level)
    {
        switch (kind)
        {
            case UpgradeKind.Length: d.LenghtLevel = level; break;
            case UpgradeKind.LengthCoin: d.LenghtCoinLevel = level; break;
            default: d.BubbleCoinLevel = level; break;
        }
    }
}
