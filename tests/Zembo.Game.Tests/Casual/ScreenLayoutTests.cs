/*
 * Opens the casual game in a test host, turns scene objects into rectangles in world units and
 * checks that they stay clear of each other or lie inside one another. Open stops at the menu
 * while OpenAndPlay goes on into a level, and the lambda passed to either sets the saved data that
 * decides which hints and cards show. BoxOf and PieceBox then measure the live scene, so a test
 * has to open the game before it measures anything. The remaining tests use the same setup to
 * check when the upgrade hint is visible, the colour behind the banner and the icons of the
 * upgrade cards.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Game.Casual;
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
        // A quarter of the template width is half the width of a piece drawn at half size: a
        // SizeDelta.X of 200 gives 50, so the box is 100 wide. The height comes from the width
        // too, which makes the box square. The piece's current scale is not read, so the result
        // does not depend on how far it has grown.
        var half = piece.Transform.SizeDelta.X * 0.25f;
        return new UiBox(p.X - half, p.Y - half, p.X + half, p.Y + half);
    }

    /// <summary>
    /// Gives three cases per level: the plain layout, a mirrored one moved by the full MaxShift,
    /// and an unmirrored one moved by the full shift with X negated. The horizontal extremes are
    /// where a piece comes closest to the screen's sides.
    /// </summary>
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
        // OpenAndPlay has already shown the level once, so the variant is fixed here and Show is
        // called again to lay the pieces out with it. Setting PickVariant after Show would leave
        // the old layout to be measured.
        Game.PickVariant = () => new LevelVariant(mirror, new Vector2(dx, dy));
        Game.Show();
        Host.Step();
        // The guide's children are measured one by one, so the empty space between them does not
        // count as covered. ToList takes the measurements once, before the loop over the pieces.
        var blockers = Game.UpgradeGuide!.Children.Select(BoxOf)
            .Concat(new[] { Game.Button_AddLenght!, Game.Button_AddLenghtCoin!, Game.Button_AddBubbleCoin! }.Select(b => BoxOf(b.SceneObject)))
            .ToList();
        // Without this check the test could pass on the boxes of a hint that the player does not
        // see.
        Assert.True(Game.UpgradeHintVisible);

        foreach (var piece in CurrentLevel.Children)
        {
            var box = PieceBox(piece);
            Assert.All(blockers, b => Assert.False(b.Overlaps(box), $"level {level}: {piece.Name} at {WorldOf(piece)} is covered"));
            // The screen is 1080 units wide with zero in the middle. A piece at x = 500 with a
            // half width of 50 would end at 550 and fail.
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
        // Y grows upwards, so lying inside means a bottom edge no lower and a top edge no higher
        // than the bar's.
        Assert.True(notice.Left >= bar.Left && notice.Right <= bar.Right && notice.Bottom >= bar.Bottom && notice.Top <= bar.Top, $"{notice} outside {bar}");

        var top = Game.SceneObject.Find("Top")!;
        var counters = new[] { "Button_Exit", "Button_Pause", "Label_Stage", "Text_Stage", "CoinPill", "Image_Slider_di" }.Select(n => (n, BoxOf(top.Find(n)!)));
        // The panels are measured without being opened. Their Dim and Panel children are skipped,
        // so the message bar may lie over those two but not over any other direct child.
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
        // The check above would also pass if black had been sent before or after the right colour,
        // so this one rules out black in each recorded call.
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
        // The menu case stops before play, because there the menu itself is the cover. The other
        // three need a running level to put a panel over.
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
        // The hint is only hidden at this point: its object stays active and the saved flag stays
        // set. A dismissal would clear both, and the hint could not come back below.
        Assert.True(Game.UpgradeGuide!.ActiveSelf);
        Assert.True(Data.isUpgradeGuide);

        // Each cover is left the way a player leaves it. Next and Again also start a level, so the
        // hint has to survive that as well.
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
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(decos);
        foreach (var deco in decos)
        {
            // A bubble with GuideMotion moves up and down, so its box is extended vertically by
            // the amplitude to cover the whole swing and not just this moment. One without the
            // component counts as still.
            var bob = deco.GetComponent<GuideMotion>()?.BobAmplitude ?? 0;
            var reach = BoxOf(deco).Grown(0, bob);
            Assert.All(keepClear, k => Assert.False(k.Item2.Overlaps(reach), $"{deco.Name} covers {k.Item1}"));
        }
    }

    [Theory]
    [InlineData("the game screen's top bar")]
    [InlineData("the play-to-earn top bar")]
    public void The_menus_buttons_and_texts_stay_clear_of_the_top_bar_behind_or_over_them(string bar)
    {
        Open();
        var menu = Menu.SceneObject;
        // The case text both selects the bar and completes the failure message, so the literal
        // here must match the InlineData exactly. Any other text selects the game screen's bar.
        var top = bar == "the play-to-earn top bar" ? BoxOf(menu.Find("NFT_Main/TopBar")!) : BoxOf(Game.SceneObject.Find("Top/Bar")!);

        foreach (var name in new[] { "Logo", "Tagline", "Text_Stars", "Button_Start", "Button_Earn", "BombTip", "Tip", "Text_Progress", "Goals", "Button_Settings" })
            Assert.False(BoxOf(menu.Find(name)!).Overlaps(top), $"{name} lies on {bar}");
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
            // A card that touches neither the refill line nor the buttons needs no cover. One that
            // does must lie wholly inside a single opaque image; two images that each hide half of
            // it are not enough.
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
        // The array above starts with the length card, so index 0 is the icon that must differ
        // from the sprite at the head of the drawn line.
        Assert.NotSame(head, icons[0]);
        Assert.Empty(Problems);
    }
}
