/*
 * Checks the small text language that replays input, in which a line names a frame, an action and
 * its arguments. InputScript.Parse turns the text into steps sorted by frame, and StepsAt hands
 * out those of one frame in their written order. A bad line makes Parse throw a FormatException
 * that begins with the file name and line number.
 */
using System.Numerics;
using Zembo.Desktop.Cli;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Tests.Cli;

public class InputScriptTests
{
    [Fact]
    public void Steps_AreReadInFrameOrder_KeepingTheWrittenOrderWithinAFrame()
    {
        // Frame 10 is written before frame 3 to prove the sorting, and the two spaces inside the
        // typed text must survive the splitting into words.
        var script = InputScript.Parse("""
            # press the start button, type, go back
            at 10 down 0 -560
            at 3 move -12.5 40
            at 11 up
            at 20 text hello  world
            at 20 key Backspace
            at 21 key paste
            at 25 scroll -2
            at 30 screenshot out/after.png
            at 31 quit
            """);

        Assert.Equal(
        [
            new ScriptStep(3, ScriptAction.Move, new Vector2(-12.5f, 40)),
            new ScriptStep(10, ScriptAction.Down, new Vector2(0, -560)),
            new ScriptStep(11, ScriptAction.Up),
            new ScriptStep(20, ScriptAction.Text, Argument: "hello  world"),
            new ScriptStep(20, ScriptAction.Key, Key: Key.Backspace),
            new ScriptStep(21, ScriptAction.Key, Key: Key.Paste),
            new ScriptStep(25, ScriptAction.Scroll, Amount: -2),
            new ScriptStep(30, ScriptAction.Screenshot, Argument: "out/after.png"),
            new ScriptStep(31, ScriptAction.Quit),
        ], script.Steps);
        // The last frame is the highest one with a step.
        Assert.Equal(31, script.LastFrame);
        Assert.Equal([ScriptAction.Text, ScriptAction.Key], script.StepsAt(20).Select(s => s.Action));
    }

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "Down Move")]
    [InlineData(3, "")]
    [InlineData(4, "Up")]
    [InlineData(7, "Key Text Quit")]
    [InlineData(8, "")]
    [InlineData(500, "")]
    public void The_steps_of_a_frame_are_exactly_those_written_for_it(int frame, string actions)
    {
        // The lines for frames 2 and 7 are scattered, so their steps come out in written order
        // only if the sort is stable. Frames without steps, in a gap or past the end such as 500,
        // give an empty result.
        var script = InputScript.Parse("""
            at 7 key enter
            at 2 down 1 1
            at 4 up
            at 2 move 3 3
            at 7 text hi
            at 7 quit
            """);

        Assert.Equal(actions, string.Join(' ', script.StepsAt(frame).Select(s => s.Action)));
    }

    /// <summary>
    /// Key names are lowered before the lookup, so F5 is reported as 'f5'. Infinity needs its own
    /// refusal because .NET can parse it as a float.
    /// </summary>
    [Theory]
    [InlineData("down 1 2", "expected 'at FRAME ACTION ...'")]
    [InlineData("at 0 up", "frame '0' is not a whole number from 1")]
    [InlineData("at x up", "frame 'x' is not a whole number from 1")]
    [InlineData("at 2 down 1", "expected X Y")]
    [InlineData("at 2 down 1 y", "'y' is not a number")]
    [InlineData("at 2 move 1 Infinity", "'Infinity' is not a number")]
    [InlineData("at 2 up now", "up takes nothing after it")]
    [InlineData("at 2 key F5", "unknown key 'f5'")]
    [InlineData("at 2 key", "unknown key ''")]
    [InlineData("at 2 jump", "unknown action 'jump'")]
    [InlineData("at 2 screenshot shot.jpg", "screenshot needs a file name ending in .png")]
    public void ABadLine_NamesTheFileAndLine(string line, string reason)
    {
        // The blank second line yields no step but is still counted, which puts the bad line at 3.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("at 1 up\n\n" + line, "check.txt"));

        Assert.StartsWith($"check.txt:3: {reason}", e.Message);
    }
}
