/*
 * Checks the timing of the splash panel by moving the host's clock. Close does not end the splash
 * before it has been up for about four seconds; a later Close ends it at once, and OnComplete then
 * runs one time. The flip-book is tested twice: with hand-made frames through direct UpdateAni
 * calls, and with the shipped frames through the normal frame loop.
 */
using Zembo.Engine.Resources;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Entry;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>The splash on its own: the delayed close and the flip-book that holds its last frame.</summary>
public sealed class OpenScreenTests : PlayToEarnTest
{
    private NFT_OpenScreen Splash()
    {
        var splash = NftPanels.Load<NFT_OpenScreen>(NFT_OpenScreen.Path);
        splash.Show();
        return splash;
    }

    /// <summary>
    /// Closing at 1 s leaves the splash waiting: nothing has run at 3.9 s, and the completion has
    /// run by 4.1 s. The second Close at 2 s neither restarts the wait nor adds a completion.
    /// </summary>
    [Fact]
    public void A_second_close_while_one_waits_is_ignored_and_the_completion_runs_once()
    {
        var splash = Splash();
        var completions = 0;
        splash.OnComplete = () => completions++;
        Host.RunSeconds(1f);

        splash.Close();
        Host.RunSeconds(1f);
        splash.Close();
        Assert.True(splash.IsClosing);
        Host.RunSeconds(1.9f);
        Assert.Equal(0, completions);

        Host.RunSeconds(0.2f);
        Assert.Equal(1, completions);
        Assert.True(splash.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_close_after_four_seconds_ends_the_splash_at_once_with_the_completion_it_holds_then()
    {
        var splash = Splash();
        Host.RunSeconds(4.2f);
        var seen = "";
        // The callback is set only now, and no frame runs after Close, so it must be read and
        // called within that call, with the object already marked for destruction.
        splash.OnComplete = () => seen = splash.SceneObject.IsDestroying ? "after destroy" : "before destroy";

        splash.Close();
        splash.Close();

        Assert.Equal("after destroy", seen);
    }

    [Fact]
    public void The_animation_reaches_its_last_frame_after_about_a_third_of_a_second_and_holds_it()
    {
        var splash = Splash();
        var frames = Enumerable.Range(0, 10).Select(i => new Sprite("f" + i, 1, 1, new byte[4])).ToArray();
        splash.loadImages = frames;
        splash.ResetAni();
        Assert.Same(frames[0], splash.loadingImage!.Sprite);

        // Elapsed time adds up across calls: 8.5 frame lengths show index 8, and 0.6 more makes
        // 9.1, index 9. The values keep clear of exact frame borders. Five further seconds must
        // not wrap back to the first frame.
        splash.UpdateAni(8.5f * NFT_OpenScreen.FrameSeconds);
        Assert.Same(frames[8], splash.loadingImage.Sprite);
        splash.UpdateAni(0.6f * NFT_OpenScreen.FrameSeconds);
        Assert.Same(frames[9], splash.loadingImage.Sprite);
        splash.UpdateAni(5f);
        Assert.Same(frames[9], splash.loadingImage.Sprite);
    }

    [Fact]
    public void The_shipped_splash_has_its_frames_and_plays_them_through_the_frame_loop()
    {
        var splash = Splash();
        Host.Step();
        Assert.Same(splash.loadImages[0], splash.loadingImage!.Sprite);
        Assert.True(splash.loadImages.Length > 1);

        Host.RunSeconds(splash.loadImages.Length * NFT_OpenScreen.FrameSeconds + 0.1f);

        Assert.Same(splash.loadImages[^1], splash.loadingImage.Sprite);
    }
}
