/*
 * Checks the step that turns one raw window frame into the game's input state. InputMapper.Apply
 * takes the raw mouse, buttons, wheel, keys and typed code points, and a CanvasMapping that
 * converts window pixels to canvas units. The InputState passed in carries the button state from
 * one call to the next, so press and release edges depend on using the same object for successive
 * frames.
 */
using System.Numerics;
using Zembo.Desktop.Input;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Tests.Input;

public class InputMapperTests
{
    private static readonly Vector2 Reference = new(1080, 1920);

    // Window size, mouse pixel, canvas point: the portrait window fits exactly; a wide one has bars
    // left and right, a tall one above and below.
    [Theory]
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(540, 960, 0, 0, -540, 960)]
    [InlineData(540, 960, 540, 960, 540, -960)]
    [InlineData(1920, 960, 960, 480, 0, 0)]
    [InlineData(1920, 960, 690, 0, -540, 960)]
    [InlineData(1920, 960, 1230, 960, 540, -960)]
    [InlineData(540, 1460, 270, 250, 0, 960)]
    [InlineData(540, 1460, 270, 1210, 0, -960)]
    public void TheMouse_IsTheFingerInCanvasUnits(int width, int height, float mouseX, float mouseY, float canvasX, float canvasY)
    {
        var input = new InputState();
        var raw = new RawInputFrame { Mouse = new Vector2(mouseX, mouseY), LeftButtonHeld = true };

        // At 1920x960 the scale is 960 / 1920 = 0.5, so the picture is 540 wide with bars of (1920
        // - 540) / 2 = 690, and mouse x 690 is canvas x -540. At 540x1460 the bars are 250 high.
        // Pixel y runs down and canvas y up, so the top edge is +960.
        InputMapper.Apply(raw, new CanvasMapping(new Vector2(width, height), Reference), input);

        Assert.Equal(canvasX, input.PointerPosition.X, 3);
        Assert.Equal(canvasY, input.PointerPosition.Y, 3);
        Assert.True(input.PointerDown);
    }

    [Fact]
    public void ButtonEdges_FollowFromTheFrameBefore()
    {
        // One state serves the four frames, since an edge is the difference from the frame before;
        // a fresh state would report a press again in the second frame.
        var input = new InputState();
        var mapping = new CanvasMapping(new Vector2(540, 960), Reference);
        var raw = new RawInputFrame();
        var edges = new List<(bool Down, bool Held, bool Up)>();
        foreach (var held in new[] { true, true, false, false })
        {
            raw.LeftButtonHeld = held;
            InputMapper.Apply(raw, mapping, input);
            edges.Add((input.PointerDown, input.PointerHeld, input.PointerUp));
        }

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], edges);
    }

    [Fact]
    public void TypedCharacters_KeepTextAndDropControlCharacters()
    {
        var input = new InputState();
        var raw = new RawInputFrame();
        // The values are code points: 0x1F600 needs two chars in a string, and 0xD800 is half of a
        // surrogate pair, which is no character by itself and is dropped like the control codes.
        raw.Typed.AddRange(['a', 0x4E2D, 0x1F600, '\b', '\r', 0x7F, 0xD800, 'z']);

        InputMapper.Apply(raw, new CanvasMapping(new Vector2(540, 960), Reference), input);

        Assert.Equal("a中😀z", input.TypedText);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void ControlV_IsPaste(bool control, bool v, bool paste)
    {
        var input = new InputState();
        var raw = new RawInputFrame { ControlHeld = control, VPressed = v };
        // A key already in the frame shows that paste is added after it and does not replace it.
        raw.Keys.Add(Key.Backspace);

        InputMapper.Apply(raw, new CanvasMapping(new Vector2(540, 960), Reference), input);

        Assert.Equal(paste ? [Key.Backspace, Key.Paste] : [Key.Backspace], input.KeysPressed);
    }

    [Fact]
    public void TheWheel_ScrollsByNotches()
    {
        var input = new InputState();

        // Fractions of a notch and the sign pass through unchanged.
        InputMapper.Apply(new RawInputFrame { Wheel = -1.5f }, new CanvasMapping(new Vector2(540, 960), Reference), input);

        Assert.Equal(-1.5f, input.Scroll);
    }
}
