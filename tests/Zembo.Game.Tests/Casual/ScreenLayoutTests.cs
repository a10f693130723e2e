using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.Casual;

/// <summary>What lies where on the game screen and the menu: nothing the player needs hides behind something else.</summary>
public sealed class ScreenLayoutTests : CasualTest
{
    private UiBox BoxOf(SceneObject o) => UiBox.Of(Host.World, o);

    // A grown piece shows at half its template size.
    private UiBox PieceBox(SceneObject piece)
    {
        var p = WorldOf(piece);
        var half = piece.Transform.SizeDelta.X * 0.25f;
        return new UiBox(p.X - half, p.Y - half, p.X + half, p.Y + half);
    }

    public static TheoryData<int, bool, float, float> LevelsAndVariants()
    {
        var data = new TheoryData<int, bool, float, float>();
        for (var level = 1; level <= GameUI.LevelCount; level++)
        {
            data.Add(level, false, 0, 0);
            data.Add(level, true, LevelVariant.MaxShift.X, LevelVariant.MaxShift.Y);
            data.Add(level, false, -LevelVariant.MaxShift.X, LevelVariant.MaxShift.Y);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndVariants))]
    public void The_upgrade_hint_and_the_cards_leave_every_level_piece_free_and_pieces_stay_on_screen(int level, bool mirror, float dx, float dy)
    {
        OpenAndPlay(d => { d.isFingerGuide = false; d.isUpgradeGuide = true; }, level: level);
        Game.PickVariant = () => new LevelVariant(mirror, new Vector2(dx, dy));
        Game.Show();
        Host.Step();
        var blockers = Game.UpgradeGuide!.Children.Select(BoxOf)
            .Concat(new[] { Game.Button_AddLenght!, Game.Button_AddLenghtCoin!, Game.Button_AddBubbleCoin! }.Select(b => BoxOf(b.SceneObject)))
            .ToList();
        Assert.True(Game.UpgradeHintVisible);

        foreach (var piece in CurrentLevel.Children)
        {
            var box = PieceBox(piece);
            Assert.All(blockers, b => Assert.False(b.Overlaps(box), $"level {level}: {piece.Name} at {WorldOf(piece)} is covered"));
            Assert.InRange(box.Left, -540, 540);
            Assert.InRange(box.Right, -540, 540);
        }
    }

    [Fact]
    public void The_message_bar_sits_in_the_top_bar_clear_of_its_counters_and_of_every_panels_texts_and_buttons()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        Game.ShowNotice(GameUI.VideoFailedText);
        var notice = BoxOf(Game.notice!);
        var bar = BoxOf(Game.SceneObject.Find("Top/Bar")!);
        Assert.True(notice.Left >= bar.Left && notice.Right <= bar.Right && notice.Bottom >= bar.Bottom && notice.Top <= bar.Top, $"{notice} outside {bar}");

        var top = Game.SceneObject.Find("Top")!;
        var counters = new[] { "Button_Exit", "Button_Pause", "Label_Stage", "Text_Stage", "CoinPill", "Image_Slider_di" }.Select(n => (n, BoxOf(top.Find(n)!)));
        var panelParts = new[] { Game.winUI!, Game.loseUI!, Game.pauseUI! }
            .SelectMany(panel => panel.Children.Where(c => c.Name is not ("Dim" or "Panel")).Select(c => (panel.Name + "/" + c.Name, BoxOf(c))));
        foreach (var (name, box) in counters.Concat(panelParts))
            Assert.False(notice.Overlaps(box), $"the message bar covers {name}");
    }

    [Fact]
    public void The_strip_behind_the_banner_takes_the_colour_of_the_screens_bottom_edge_not_black()
    {
        Open();

        var bottom = Host.World.Letterbox.Bottom;
        Assert.NotEqual(Color.Black, bottom);
        Assert.Contains($"SetBannerBackgroundColor {Zembo.Game.App.Project.Instance!.VodIvuvAbout.BannerAdUnitId} {bottom}", Ads.Calls);
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("SetBannerBackgroundColor", StringComparison.Ordinal) && c.EndsWith(Color.Black.ToString(), StringComparison.Ordinal));
    }

    public enum Cover { Menu, WinPanel, LosePanel, Pause }

    [Theory]
    [InlineData(Cover.Menu)]
    [InlineData(Cover.WinPanel)]
    [InlineData(Cover.LosePanel)]
    [InlineData(Cover.Pause)]
    public void The_upgrade_hint_does_not_peek_out_under_a_panel_and_comes_back_in_play(Cover cover)
    {
        if (cover == Cover.Menu) Open(d => { d.isFingerGuide = false; d.isUpgradeGuide = true; }, level: 3);
        else OpenAndPlay(d => { d.isFingerGuide = false; d.isUpgradeGuide = true; }, level: 3);
        switch (cover)
        {
            case Cover.WinPanel: Game.winUI!.SetActive(true); break;
            case Cover.LosePanel: Game.loseUI!.SetActive(true); break;
            case Cover.Pause: Game.OnPauseBtn(); break;
        }
        Host.Step();

        Assert.False(Game.UpgradeHintVisible);
        Assert.True(Game.UpgradeGuide!.ActiveSelf);
        Assert.True(Data.isUpgradeGuide);

        switch (cover)
        {
            case Cover.Menu: PressStart(); break;
            case Cover.WinPanel: Click(Game.Button_Next!); break;
            case Cover.LosePanel: Click(Game.Button_Again!); break;
            case Cover.Pause: Click(Game.Button_Resume!); break;
        }
        Host.Step();
        Assert.True(Game.UpgradeHintVisible);
    }

    [Fact]
    public void The_menu_bomb_sits_beside_its_tip_and_the_floating_bubbles_keep_off_the_buttons_texts_and_cards()
    {
        Open();
        var menu = Menu.SceneObject;
        Assert.False(BoxOf(menu.Find("BombTip")!).Overlaps(BoxOf(menu.Find("Tip")!)));

        var keepClear = new[] { "Logo", "Tagline", "Text_Stars", "Button_Start", "Button_Earn", "BombTip", "Tip", "Text_Progress", "Goals", "Button_Settings" }
            .Select(n => (n, BoxOf(menu.Find(n)!)))
            .Concat(new[] { Game.Button_AddLenght!, Game.Button_AddLenghtCoin!, Game.Button_AddBubbleCoin! }
                .Select(b => (b.SceneObject.Name, BoxOf(b.SceneObject))))
            .ToList();
        var decos = menu.Children.Where(c => c.Name.StartsWith("Deco_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(decos);
        foreach (var deco in decos)
        {
            var bob = deco.GetComponent<GuideMotion>()?.BobAmplitude ?? 0;
            var reach = BoxOf(deco).Grown(0, bob);
            Assert.All(keepClear, k => Assert.False(k.Item2.Overlaps(reach), $"{deco.Name} covers {k.Item1}"));
        }
    }

    [Theory]
    [InlineData("the game screen's top bar", false)]
    [InlineData("the play-to-earn top bar", false)]
    [InlineData("the game screen's top bar", true)]
    [InlineData("the play-to-earn top bar", true)]
    public void The_menus_buttons_texts_and_bubbles_stay_clear_of_the_top_bar_behind_or_over_them_with_or_without_the_offline_banner(string bar, bool offline)
    {
        Open();
        var menu = Menu.SceneObject;
        menu.Find("NFT_Main")!.SetActive(true);
        if (offline) NFT_Offline.Raise();
        Host.Step();
        var hub = bar == "the play-to-earn top bar";
        var card = BoxOf(menu.Find("Card")!);
        // The game screen's bar lies behind the dim, and what of it slides behind the menu's card (all but opaque) is hidden by the card.
        var top = BoxOf(hub ? menu.Find("NFT_Main/TopBar")! : Game.SceneObject.Find("Top/Bar")!);
        if (!hub) top = top with { Bottom = MathF.Max(top.Bottom, card.Top) };

        foreach (var name in new[] { "Logo", "Tagline", "Text_Stars", "Button_Start", "Button_Earn", "BombTip", "Tip", "Text_Progress", "Goals", "Button_Settings" })
            Assert.False(BoxOf(menu.Find(name)!).Overlaps(top), $"{name} lies on {bar}");
        // The hub's bar is drawn over the menu: its floating bubbles bob clear of it.
        foreach (var deco in menu.Children.Where(c => hub && c.Name.StartsWith("Deco_", StringComparison.Ordinal)))
            Assert.False(BoxOf(deco).Grown(0, deco.GetComponent<GuideMotion>()!.BobAmplitude).Overlaps(top), $"{deco.Name} bobs onto {bar}");
        // Below the hub's top bar, the card keeps clear of the hub's buttons at the bottom.
        Assert.False(card.Overlaps(BoxOf(menu.Find("NFT_Main/BottomBack")!)), "the menu's card runs onto the hub's buttons");
        if (offline) Assert.True(top.Top <= BoxOf(NFT_Offline.Current!.SceneObject).Bottom, $"{bar} lies under the offline banner");
    }

    [Fact]
    public void While_a_level_is_played_the_offline_banner_waits_out_of_sight_and_the_field_stays_put_and_paused_it_shows_above_the_top_bar()
    {
        OpenAndPlay(d => d.isFingerGuide = false, level: 3);
        var bar = Game.SceneObject.Find("Top/Bar")!;
        var (barBefore, pieceBefore) = (BoxOf(bar), WorldOf(Piece(0)));

        NFT_Offline.Raise();
        Host.Step();
        var banner = NFT_Offline.Current!;
        Assert.False(banner.IsShown);
        Assert.Equal((0f, barBefore, pieceBefore), (UIRoot.Instance.Transform.ReservedTop, BoxOf(bar), WorldOf(Piece(0))));

        Game.OnPauseBtn();
        Host.Step();
        Assert.True(banner.IsShown);
        Assert.True(BoxOf(bar).Top <= BoxOf(banner.SceneObject).Bottom, "the paused game's top bar lies under the banner");

        Click(Game.Button_Resume!);
        Host.Step();
        Assert.False(banner.IsShown);
        Assert.Equal((barBefore, pieceBefore), (BoxOf(bar), WorldOf(Piece(0))));
    }

    [Fact]
    public void The_play_to_earn_strip_hides_the_upgrade_cards_under_its_refill_line_and_buttons_instead_of_drawing_over_them()
    {
        Open();
        var hub = Menu.SceneObject.Find("NFT_Main")!;
        hub.SetActive(true);
        var texts = new[] { "StaminaTimerText", "Buttons" }.Select(n => BoxOf(hub.Find(n)!)).ToList();
        // What the strip draws in one opaque colour: a card under one of those is hidden, not drawn through.
        var covers = hub.GetComponentsInChildren<Zembo.Engine.UI.Image>()
            .Where(i => i.Color.A >= 0.999f && i.SceneObject.Parent == hub)
            .Select(i => BoxOf(i.SceneObject))
            .ToList();

        foreach (var card in new[] { Game.Button_AddLenght!, Game.Button_AddLenghtCoin!, Game.Button_AddBubbleCoin! })
        {
            var box = BoxOf(card.SceneObject);
            if (!texts.Any(t => t.Overlaps(box))) continue;
            Assert.True(covers.Any(c => c.Contains(box)), $"{card.SceneObject.Name} {box} shows through the strip's refill line and buttons: {string.Join(", ", covers)}");
        }
    }

    [Fact]
    public void Each_upgrade_card_has_an_icon_of_its_own_and_the_line_card_not_the_line_head()
    {
        Open();
        var icons = new[] { Game.Button_AddLenght!, Game.Button_AddLenghtCoin!, Game.Button_AddBubbleCoin! }
            .Select(b => b.SceneObject.Find("Face/Icon")!.GetComponent<Zembo.Engine.UI.Image>()!.Sprite)
            .ToList();
        var head = Finger.Follow!.GetComponent<Zembo.Engine.UI.Image>()!.Sprite;

        Assert.All(icons, Assert.NotNull);
        Assert.Equal(3, icons.Distinct().Count());
        Assert.NotSame(head, icons[0]);
        Assert.Empty(Problems);
    }
}
