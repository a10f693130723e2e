/*
 * Runs the real desktop program through WindowRunner and judges it from outside, by its exit code,
 * output, files and the pixel colours of its screenshots. Script files tie presses and screenshots
 * to frame numbers, and the fixed time step makes a frame number stand for the same game time on a
 * fast or slow machine. Points in the two portrait tests are mapped from the 1080 by 1920 canvas
 * to pixels, while the wide-window test reads raw pixels. The exit code is checked before an image
 * is read, so a failed run is reported with its output.
 */
using System.Numerics;
using StbImageSharp;
using Zembo.Desktop.Scenes;
using Zembo.Engine.UI;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

[Collection(nameof(WindowSmokeTests))]
public class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so no test sees another's settings, logs or
    /// screenshots.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void TheProgram_DrawsTheRenderCheckScene_ReactsToAScriptedPress_AndSavesPngs()
    {
        var png = Path.Combine(_folder, "shot.png");
        var held = Path.Combine(_folder, "held.png");
        var script = Path.Combine(_folder, "press.txt");
        var button = RenderCheckScene.StartButtonCentre;
        // The order of frames matters: the held picture is taken at 6, between the press at 4 and
        // the release at 7, while the final one must show the button released again, so the run's
        // 10 frames go past the last step.
        File.WriteAllText(script, $"""
            # a press on the background closes the open drop-down list; then hold the start button
            at 2 down -450 -850
            at 3 up
            at 4 down {button.X} {button.Y}
            at 6 screenshot {held}
            at 7 up
            """);

        var (exit, output) = WindowRunner.Run(
            "--data-dir", Path.Combine(_folder, "data"), "--server", "http://127.0.0.1:9/", "--scene", RenderCheckScene.Name,
            "--size", "540x960", "--fixed-dt", "0.0166", "--script", script, "--screenshot", png, "--frames", "10");

        // A run that hangs comes back from WindowRunner as -1, so it fails here too.
        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((540, 960), (image.Width, image.Height));

        var distinct = new HashSet<int>();
        // Reads every 97th pixel as one four-byte colour, about 5,345 of the 518,400. As 97 does
        // not divide the width of 540, the samples drift across the columns instead of staying in
        // a few.
        for (var i = 0; i < image.Data.Length; i += 4 * 97) distinct.Add(BitConverter.ToInt32(image.Data, i));
        Assert.True(distinct.Count > 20, $"the screenshot looks blank: {distinct.Count} colours");

        var mapping = new CanvasMapping(new Vector2(540, 960), new Vector2(1080, 1920));
        // Inside the start button, left of its caption.
        var onButton = mapping.CanvasToScreen(button + new Vector2(-RenderCheckScene.StartButtonSize.X / 2 + 60, 0));
        AssertColourAt(image, onButton, RenderCheckScene.StartButtonColor, "released start button");
        AssertColourAt(image, mapping.CanvasToScreen(new Vector2(0, -850)), RenderCheckScene.BackgroundColor, "background");
        // The fifth row of the masked list reaches below the list; its mask cuts it off there.
        AssertColourAt(image, mapping.CanvasToScreen(new Vector2(-420, -490)), RenderCheckScene.BackgroundColor, "masked-off row");
        // The round avatar: its bounding square's corner shows the background, while its sides, as far out, show the sprite.
        var avatar = RenderCheckScene.AvatarCentre;
        // Ten units inside the edge, yet outside the circle when taken on both axes: for a size of
        // 200, reach is 90 and the corner point lies about 127 from the centre, beyond the radius
        // of 100.
        var reach = RenderCheckScene.AvatarSize / 2 - 10;
        AssertColourAt(image, mapping.CanvasToScreen(avatar + new Vector2(-reach, -reach)), RenderCheckScene.BackgroundColor, "avatar's cut corner");
        AssertNotColourAt(image, mapping.CanvasToScreen(avatar + new Vector2(-reach, 0)), RenderCheckScene.BackgroundColor, "avatar's left side");

        var pressed = ImageResult.FromMemory(File.ReadAllBytes(held), ColorComponents.RedGreenBlueAlpha);
        var c = RenderCheckScene.StartButtonColor;
        var tint = new Zembo.Engine.UI.Button().PressedTint;
        // The pressed tint multiplies the button's own colour channel by channel, so the expected
        // colour follows if either is changed.
        AssertColourAt(pressed, onButton, new EngineColor(c.R * tint.R, c.G * tint.G, c.B * tint.B), "held start button");
        Assert.True(File.Exists(Path.Combine(_folder, "data", "logs", "zembo.log")), "the log file is in the data folder");
    }

    [WindowFact]
    public void The_first_scene_shows_the_menu_and_play_to_earn_reaches_the_bundled_server()
    {
        var menu = Path.Combine(_folder, "menu.png");
        var script = Path.Combine(_folder, "earn.txt");
        // The menu is up after the half-second splash; PLAY TO EARN sits under PLAY.
        File.WriteAllText(script, $"""
            at 100 screenshot {menu}
            at 105 down 0 22
            at 107 up
            """);

        // Frame 100 is 1.66 s of game time, well past the splash. The 313 frames left after the
        // release give the server's answer about 5.2 s of game time to arrive and be logged.
        var (exit, output) = WindowRunner.Run(
            "--data-dir", Path.Combine(_folder, "data"), "--size", "540x960", "--fixed-dt", "0.0166",
            "--script", script, "--screenshot", Path.Combine(_folder, "end.png"), "--frames", "420");

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        // The text stops before the port number, so the test accepts whichever port the server
        // listens on.
        Assert.Contains("Bundled game server listening at http://127.0.0.1:", output);
        // The dot does not match a line break, so the label and the running status must stand on
        // the same line.
        Assert.Matches("服务器状态：.*\"status\":\"running\"", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(menu), ColorComponents.RedGreenBlueAlpha);
        var mapping = new CanvasMapping(new Vector2(540, 960), new Vector2(1080, 1920));
        // The left part of the PLAY button's face, clear of its caption.
        AssertColourAt(image, mapping.CanvasToScreen(new Vector2(-250, 167)), EngineColor.FromHex("#3DDC84"), "PLAY button");
    }

    [WindowFact]
    public void A_window_wider_than_the_game_shows_the_backgrounds_colours_beside_it_not_black()
    {
        var shot = Path.Combine(_folder, "wide.png");

        // A 9:16 picture fitted to a height of 540 is about 304 pixels wide, which leaves some 328
        // on either side, so x = 20 and x = 940 both fall well inside the bars.
        var (exit, output) = WindowRunner.Run(
            "--data-dir", Path.Combine(_folder, "data"), "--size", "960x540", "--fixed-dt", "0.0166",
            "--screenshot", shot, "--frames", "90");

        Assert.True(exit == 0, $"exit code {exit}:\n{output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The game's background runs from this violet at the top to this navy at the bottom.
        AssertColourAt(image, new Vector2(20, 10), EngineColor.FromHex("#362C78"), "left bar at the top");
        AssertColourAt(image, new Vector2(940, 530), EngineColor.FromHex("#14183A"), "right bar at the bottom");
    }
}
