/*
 * Checks the two places where a login changes the casual game: the menu button and the moment
 * after a clear. The login state is NFTServer.Instance.LoginData, which the tests set directly. It
 * must be set before the clear is shown or the menu is opened, since that is where it is read.
 * With a login, the result panel comes first and the win overlay waits until it is skipped.
 */
using Zembo.Engine.Core;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.Tests.Casual;

/// <summary>Where the casual game meets the play-to-earn layer: the menu's entry button and the level-result panel.</summary>
public sealed class PlayToEarnHookTests : CasualTest
{
    /// <summary>
    /// Gives null when no panel exists in the world, which is what the test without a login
    /// expects.
    /// </summary>
    private static NFT_Result? ResultPanel() => World.Current.FindObjectOfType<NFT_Result>();

    private void ClearFirstLevel()
    {
        OpenAndPlay();
        WaitForPopIn();
        var first = CurrentLevel;
        for (var i = 0; i < 3; i++) Tap(WorldOf(first.GetChild(i)));
    }

    [Fact]
    public void A_signed_in_player_sees_the_level_result_before_the_win_overlay()
    {
        NFTServer.Instance.LoginData = new NFT.API.EmailLoginData { token = "t", userId = 1, walletAddress = "0xabc" };
        ClearFirstLevel();
        // Just past the two-second win delay, when one of the two panels is due.
        Host.RunSeconds(2.1f);

        var result = ResultPanel();
        Assert.NotNull(result);
        Assert.True(result!.SceneObject.ActiveInHierarchy);
        Assert.False(Game.WinUI!.ActiveSelf);
        // The line stays blocked behind the result panel as it does behind the win overlay.
        Assert.False(Finger.CanMove);

        // Skipping the panel hands over to the win overlay, checked one frame later.
        result.OnSkipBtn();
        Host.Step();
        Assert.True(Game.WinUI.ActiveSelf);
    }

    [Fact]
    public void A_player_who_is_not_signed_in_gets_the_win_overlay_without_a_result_panel()
    {
        ClearFirstLevel();
        Host.RunSeconds(2.1f);

        Assert.Null(ResultPanel());
        Assert.True(Game.WinUI!.ActiveSelf);
    }

    [Fact]
    public void The_menu_offers_play_to_earn_only_until_the_player_is_signed_in()
    {
        Open();
        Menu.Show();
        Assert.True(Menu.Button_Earn!.SceneObject.ActiveSelf);
        Assert.False(Menu.NFT_Main!.SceneObject.ActiveSelf);

        NFTServer.Instance.LoginData = new NFT.API.EmailLoginData { token = "t", userId = 1, walletAddress = "0xabc" };
        Menu.Show();
        Assert.False(Menu.Button_Earn.SceneObject.ActiveSelf);
        Assert.True(Menu.NFT_Main.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_play_to_earn_button_starts_one_entry_check_with_its_splash()
    {
        Open();
        Menu.Show();
        Click(Menu.Button_Earn!);
        // The second click comes while the first check is under way and must not add another
        // splash.
        Click(Menu.Button_Earn!);

        Assert.Single(World.Current.FindObjectsOfType<NFT_OpenScreen>());
    }
}
