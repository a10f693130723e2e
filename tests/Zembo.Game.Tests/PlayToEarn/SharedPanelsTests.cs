/*
 * Opens the shared panels as a screen would, through static ShowTips and Copy calls or
 * NftPanels.Load followed by Show, then finds the live panel with Panel<T>() and checks its texts,
 * colours and scene objects. Clicks and key presses go through the test host, and game time
 * advances as the host runs frames. Links that a button opens are read back from Browser.Opened in
 * the order they were opened. The guide tests replace GuideFlowConfig's GameList first, because
 * the panel builds its buttons from that list when shown.
 */
using NFT;
using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Entry;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>The panels every NFT screen shares: tips, the copy confirmation, community links and the guide.</summary>
public sealed class SharedPanelsTests : PlayToEarnTest
{
    /// <summary>
    /// Hide only deactivates the tips panel, so the next ShowTips has an instance to bring back
    /// instead of loading a second one.
    /// </summary>
    [Fact]
    public void ShowTips_reuses_the_open_panel_with_the_new_texts_and_button_choice()
    {
        NFT_QuestionMarkTips.ShowTips("TIPS", "coming soon...", false);
        var tips = Panel<NFT_QuestionMarkTips>()!;
        Assert.False(tips.FuncBtn!.SceneObject.ActiveSelf);
        tips.Hide();

        // Showing another panel in between takes the last child position away from the hidden
        // tips. The check on Children[^1] therefore proves that ShowTips moves the reused panel to
        // the front, not merely that it was left there.
        NftPanels.Load<NFT_Community>(NFT_Community.Path).Show();
        NFT_QuestionMarkTips.ShowTips("", "Not enough ZUQ", true);

        Assert.Equal(1, LiveCount<NFT_QuestionMarkTips>());
        Assert.Same(tips.SceneObject, Root.SceneObject.Children[^1]);
        Assert.True(tips.SceneObject.ActiveSelf);
        Assert.Equal("", tips.TitelText!.Value);
        Assert.Equal("Not enough ZUQ", tips.ContextText!.Value);
        Assert.True(tips.FuncBtn.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Tip 1003 has a title and a context, 1002 has a context but an empty title, and 4242 is not
    /// in the table, so both of its texts must come out empty.
    /// </summary>
    [Theory]
    [InlineData(1003, "Wallet", true)]
    [InlineData(1002, "", true)]
    [InlineData(4242, "", false)]
    public void ShowTips_by_number_takes_the_tip_of_the_table_or_shows_empty_texts(int id, string title, bool hasText)
    {
        // The panel is filled with "old" beforehand, so a lookup that finds nothing has to clear
        // both texts; leaving them untouched would fail the 4242 case.
        NFT_QuestionMarkTips.ShowTips("old", "old", false);

        NFT_QuestionMarkTips.ShowTips(id, false);

        var tips = Panel<NFT_QuestionMarkTips>()!;
        Assert.Equal(title, tips.TitelText!.Value);
        // The expected context is read from the table, so rewording a tip does not break this
        // test, while the titles are fixed in the cases above.
        Assert.Equal(hasText ? NFTTips.Instance.Find(id)!.context : "", tips.ContextText!.Value);
    }

    // The longest titles the game gives its question and its tips panel (the tips table's included).
    [Theory]
    [InlineData("question", "BUY POTION OF STAMINA")]
    [InlineData("question", "SHOW PRIVATE KEY?")]
    [InlineData("tips", "Spending account")]
    [InlineData("tips", "TRANSFER SENT")]
    public void A_long_title_keeps_clear_of_the_close_button(string panel, string title)
    {
        // Both branches reduce their panel to the same two objects, so a single overlap check
        // below serves the question and the tips.
        Zembo.Engine.Core.SceneObject titleText, close;
        if (panel == "question")
        {
            var question = NftPanels.Confirm(title, "?", "BUY", () => { })!;
            (titleText, close) = (question.TitelText!.SceneObject, question.CloseBtn!.SceneObject);
        }
        else
        {
            NFT_QuestionMarkTips.ShowTips(title, "text", false);
            var tips = Panel<NFT_QuestionMarkTips>()!;
            (titleText, close) = (tips.TitelText!.SceneObject, tips.CloseBtn!.SceneObject);
        }
        Assert.Equal(title, titleText.GetComponent<Text>()!.Value);

        // A title shrunk to fit fills its box, so the box needs a gap (10 pixels in a 540-pixel window) before the button.
        var box = Support.UiBox.Of(Host.World, titleText).Grown(20, 0);
        // The title box was widened sideways only, so a button that sits wholly above or below it
        // does not count as a collision.
        Assert.False(box.Overlaps(Support.UiBox.Of(Host.World, close)), $"the {panel} title's box runs into its close button");
    }

    [Fact]
    public void The_tips_function_button_opens_discord_and_the_close_button_removes_the_panel()
    {
        NFT_QuestionMarkTips.ShowTips("", "refused", true);
        var tips = Panel<NFT_QuestionMarkTips>()!;

        Click(tips.FuncBtn);
        // Comparing the whole list also proves that the click opened exactly one link.
        Assert.Equal([NFTConfig.Instance.discord], Browser.Opened);

        Click(tips.CloseBtn);
        Assert.Null(Panel<NFT_QuestionMarkTips>());
    }

    [Fact]
    public void The_copy_tip_fades_linearly_and_is_gone_just_after_a_second_even_when_shown_again()
    {
        // Copy takes a plain scene object, so an empty one with a position is enough to act as the
        // pressed button.
        var button = new Zembo.Engine.Core.SceneObject("CopyBtn", Root.SceneObject);
        button.Transform.AnchoredPosition = new System.Numerics.Vector2(120, -300);
        NFT_CopyTips.Copy("0xabc", button);
        var tip = Panel<NFT_CopyTips>()!;
        Assert.Equal("0xabc", Zembo.Engine.Platform.Ports.Clipboard.GetText());
        Assert.Equal(1f, tip.Self!.Color.A);

        Host.RunSeconds(0.5f);
        // Half of the one-second fade leaves an alpha near 0.5; the margin of 0.05 allows for time
        // advancing in whole frames.
        Assert.InRange(tip.Self.Color.A, 0.45f, 0.55f);
        Assert.Equal(tip.Self.Color, tip.Text!.Color);
        // A second Copy during the fade must not restart it: the alpha stays near 0.5 instead of
        // jumping back to 1.
        NFT_CopyTips.Copy("0xabc", button);
        Assert.InRange(tip.Self.Color.A, 0.45f, 0.55f);

        // The tip has now lived 0.5 + 0.45 = 0.95 seconds and must still exist; the next 0.1 takes
        // it to 1.05 and it is gone. Had the second Copy restarted the clock, it would be only
        // 0.55 seconds old and still showing.
        Host.RunSeconds(0.45f);
        Assert.NotNull(Panel<NFT_CopyTips>());
        Host.RunSeconds(0.1f);
        Assert.Null(Panel<NFT_CopyTips>());
    }

    /// <summary>
    /// The cases carry names because the button objects exist only after the test has loaded the
    /// panel.
    /// </summary>
    public static TheoryData<string> CommunityButtons => new() { "DiscardBtn", "TelegramBtn", "TweitterBtn" };

    [Theory]
    [MemberData(nameof(CommunityButtons))]
    public void Each_community_button_opens_its_configured_link(string name)
    {
        var community = NftPanels.Load<NFT_Community>(NFT_Community.Path);
        community.Show();
        var config = NFTConfig.Instance;
        // The default arm stands for the Twitter button, so a name added to CommunityButtons needs
        // an arm of its own here.
        var (button, link) = name switch
        {
            "DiscardBtn" => (community.DiscardBtn, config.discord),
            "TelegramBtn" => (community.TelegramBtn, config.telegram),
            _ => (community.TweitterBtn, config.twitter),
        };

        Click(button);

        Assert.Equal([link], Browser.Opened);
    }

    [Fact]
    public void The_guide_has_one_picture_button_per_entry_each_opening_its_page_and_a_second_show_does_not_double_them()
    {
        // The second entry names an icon that has no sprite, to show that a missing picture does
        // not cost the entry its button.
        GuideFlowConfig.Instance.GameList =
        [
            new GFData { name = "Bubble Line", icon = "bubble_line", url = "https://zembo.game/a" },
            new GFData { name = "Gone", icon = "no_such_icon", url = "https://zembo.game/b" },
        ];
        var guide = NftPanels.Load<NFT_GuideFlow>(NFT_GuideFlow.Path);
        guide.Show();
        guide.Show();
        Host.Step();

        // Children already marked for destruction are left out, so buttons discarded by a repeated
        // Show do not count as duplicates.
        var buttons = guide.ButtonsRoot!.Children.Where(c => !c.IsDestroying).ToArray();
        Assert.Equal(2, buttons.Length);
        Assert.NotNull(buttons[0].GetComponent<Image>()!.Sprite);
        Assert.Null(buttons[1].GetComponent<Image>()!.Sprite);

        // Clicking in reverse order shows that each button kept its own address; buttons sharing
        // one address, or opening links in list order, would give a different result.
        Click(buttons[1].GetComponent<Button>());
        Click(buttons[0].GetComponent<Button>());
        Assert.Equal(["https://zembo.game/b", "https://zembo.game/a"], Browser.Opened);
    }

    [Fact]
    public void An_empty_guide_shows_only_its_close_button()
    {
        GuideFlowConfig.Instance.GameList = [];
        var guide = NftPanels.Load<NFT_GuideFlow>(NFT_GuideFlow.Path);
        guide.Show();

        Assert.Empty(guide.ButtonsRoot!.Children);
        Click(guide.CloseBtn);
        Assert.Null(Panel<NFT_GuideFlow>());
    }

    [Fact]
    public void Esc_closes_the_top_most_panel_first_and_on_the_import_panel_goes_back_to_the_start()
    {
        // The tips open after the community panel and so lie on top. The first Esc must remove
        // only them, and the second reaches the panel below.
        NftPanels.Load<NFT_Community>(NFT_Community.Path).Show();
        NFT_QuestionMarkTips.ShowTips("TIPS", "coming soon...", false);
        Host.Step();

        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.Null(Panel<NFT_QuestionMarkTips>());
        Assert.NotNull(Panel<NFT_Community>());
        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.Null(Panel<NFT_Community>());

        // Esc on this panel does more than close it: the wallet creation panel has to appear in
        // its place.
        NftPanels.Load<NFT_WalletLogin>(NFT_WalletLogin.Path).Show();
        Host.Step();
        Host.PressKey(Zembo.Engine.Core.Key.Escape);
        Assert.Null(Panel<NFT_WalletLogin>());
        Assert.NotNull(Panel<NFT_WalletCreate>());
    }
}
