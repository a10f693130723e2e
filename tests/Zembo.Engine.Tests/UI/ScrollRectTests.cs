/*
 * Checks how a scroll view turns wheel and pointer input into its content's anchored position.
 * View builds the same tree for each test, the headless host feeds in the input, and the test
 * reads the position back. The host is created with the test instance, so it exists before the
 * tree is built.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly HeadlessHost _host = new();

    // A 400 x 400 viewport at the origin; content 400 wide and `height` tall, hung from the viewport's top.
    private (ScrollRect Scroll, RectTransform Content) View(float height)
    {
        var canvas = Canvas("C");
        var view = Panel(canvas, "View", Vector2.Zero, new Vector2(400, 400)).SceneObject;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The anchors span the view's width, so a width delta of 0 means exactly as wide as the
        // view; vertically they meet, so the delta is the height itself.
        content.SizeDelta = new Vector2(0, height);
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// One notch is worth 120 units and the range is 1000 - 400 = 600. Ten notches ask for 1200 and
    /// stop at 600; two notches up ask for -240 and stay at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 120f)]     // a notch down shows what lies below: content moves up
    [InlineData(-3f, 360f)]
    [InlineData(-10f, 600f)]    // no further than the end (1000 tall content in a 400 view)
    [InlineData(2f, 0f)]        // not past the top
    public void Wheel_moves_the_content_within_its_limits(float notches, float expectedY)
    {
        var (_, content) = View(1000);
        _host.Scroll(Vector2.Zero, notches);
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Wheel_outside_the_view_does_nothing()
    {
        var (_, content) = View(1000);
        _host.Scroll(new Vector2(0, 600), -1);
        Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_cancels_the_click()
    {
        var (_, content) = View(1000);
        var clicks = 0;
        var row = ButtonAt(content.SceneObject, "Row", Vector2.Zero, new Vector2(400, 100), () => clicks++);
        row.Transform.AnchorMin = row.Transform.AnchorMax = new Vector2(0.5f, 1);
        // The content's top starts at y = 200, so the row's centre lies at y = 50, under the first
        // press.
        row.Transform.AnchoredPosition = new Vector2(0, -150);

        _host.Drag(new Vector2(0, 50), new Vector2(0, 150), frames: 4);
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, clicks);
        Assert.False(_host.World.EventSystem.IsDragging);

        _host.Drag(new Vector2(0, 150), new Vector2(0, 154), frames: 2); // under the threshold: still a click (the row moved up with the content)
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        Assert.Equal(1, clicks);

        // Dragging down by 500 from 100 asks for -400, which the top limit turns into 0.
        _host.Drag(new Vector2(0, 0), new Vector2(0, -500), frames: 5);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Short_content_stays_at_the_top_and_horizontal_views_move_sideways()
    {
        // Content of 200 in a view of 400 leaves no range, so 0 is the sole valid offset.
        var (scroll, content) = View(200);
        _host.Scroll(Vector2.Zero, -2);
        Assert.Equal(0, content.AnchoredPosition.Y);
        content.AnchoredPosition = new Vector2(0, -50);
        _host.Step(); // the layout pass clamps what game code set
        Assert.Equal(0, content.AnchoredPosition.Y);

        scroll.Vertical = false;
        scroll.Horizontal = true;
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1000, 0);
        content.AnchoredPosition = Vector2.Zero;
        // The range sideways is 0 to -600, so one notch down moves the content 120 to the left.
        _host.Scroll(Vector2.Zero, -1);
        Assert.Equal(new Vector2(-120, 0), content.AnchoredPosition);
    }
}
