/*
 * Checks how a written input script drives the game in place of a live keyboard and mouse. Replay
 * feeds a ScriptedInputSource frame by frame, notes what the game would see and what the window is
 * asked to do, then runs the world for that frame. The live source beneath is read too, but while
 * the script lasts only its requests to the window get through.
 */
using System.Numerics;
using Zembo.Desktop.Cli;
using Zembo.Desktop.Input;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Tests.Input;

public class ScriptedInputSourceTests
{
    private static readonly CanvasMapping Mapping = new(new Vector2(540, 960), new Vector2(1080, 1920));

    /// <summary>
    /// Adds Enter on each read and a capture on chosen frames, so a test can tell which part of the
    /// live input was let through.
    /// </summary>
    private sealed class LiveKeyboard : IInputSource
    {
        public readonly List<int> Frames = [];
        public readonly List<int> F12At = [];

        public void Read(int frame, CanvasMapping mapping, InputState game, HostRequests host)
        {
            Frames.Add(frame);
            if (F12At.Contains(frame)) host.Captures++;
            game.AddKey(Key.Enter);
        }
    }

    private static (List<string> Seen, List<HostRequests> Host, LiveKeyboard Live) Replay(string script, int frames)
    {
        var live = new LiveKeyboard { F12At = { 2 } };
        var source = new ScriptedInputSource(InputScript.Parse(script), live);
        var seen = new List<string>();
        var requests = new List<HostRequests>();
        var world = new World();
        var input = world.Input;
        for (var frame = 1; frame <= frames; frame++)
        {
            // A new object per frame keeps one frame's requests from showing up in the next.
            var host = new HostRequests();
            source.Read(frame, Mapping, input, host);
            var pointer = input.PointerDown ? "down" : input.PointerUp ? "up" : input.PointerHeld ? "held" : "-";
            // The input is noted before the world runs, because running a frame clears it. Down is
            // tested before held, as both are true in the frame of a press.
            seen.Add($"{pointer} {input.PointerPosition.X} {string.Join('+', input.KeysPressed)}".TrimEnd());
            requests.Add(host);
            world.RunFrame(1 / 60f);
        }
        return (seen, requests, live);
    }

    [Fact]
    public void A_press_and_release_in_one_scripted_frame_give_a_down_frame_then_an_up_frame()
    {
        var (seen, _, _) = Replay("""
            at 1 down 10 0
            at 1 up
            at 3 down 20 0
            at 4 move 30 0
            at 5 up
            at 5 key escape
            """, 7);

        // Frame 2 has no step of its own: the release written for frame 1 is put off to it, so
        // that the game sees a press and a release. Enter first appears at frame 6, after the
        // script's last frame.
        Assert.Equal(["down 10", "up 10", "down 20", "held 30", "up 30 Escape", "- 30 Enter", "- 30 Enter"], seen);
    }

    [Fact]
    public void Host_steps_reach_the_window_and_the_live_keyboard_only_adds_its_window_keys_until_the_script_ends()
    {
        var (seen, host, live) = Replay("""
            at 1 key f12
            at 1 key f12
            at 2 key f3
            at 2 screenshot out.png
            at 3 quit
            """, 4);

        // Captures are counted, not flagged: two scripted f12 steps give 2 in frame 1, and the 1
        // in frame 2 comes from the live keyboard.
        Assert.Equal([2, 1, 0, 0], host.Select(h => h.Captures));
        Assert.Equal([false, true, false, false], host.Select(h => h.ToggleOverlay));
        Assert.Equal([null, "out.png", null, null], host.Select(h => h.ScreenshotFile));
        Assert.Equal([false, false, true, false], host.Select(h => h.Quit));
        // The live source is read in all four frames, although its Enter reaches the game only in
        // the fourth.
        Assert.Equal([1, 2, 3, 4], live.Frames);
        Assert.Equal(["- 0", "- 0", "- 0", "- 0 Enter"], seen);
    }
}
