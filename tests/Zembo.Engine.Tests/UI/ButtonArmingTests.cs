/*
 * Drives buttons with scripted pointer input in a HeadlessHost, frame by frame and without a
 * window, to pin down when a newly shown button accepts a press. Swapping builds the case behind
 * the feature, two buttons in one place where clicking the first reveals the second, and records
 * clicks in order. The other tests build their own canvas to cover a press held across the
 * showing, the arming clock and its look, and what the event system reports as hit.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

/// <summary>A button that appears under the player's finger: it takes no press until it has armed, and shows it.</summary>
public class ButtonArmingTests
{
    private static readonly Vector2 Box = new(100, 100);

    // Two buttons in one place, as a card and the card that replaces it: pressing the first shows the second.
    private static (Button First, Button Second, List<string> Clicks) Swapping(HeadlessHost host, float armSeconds)
    {
        var canvas = Canvas("C");
        var clicks = new List<string>();
        Button second = null!;
        var first = ButtonAt(canvas, "First", Vector2.Zero, Box);
        second = ButtonAt(canvas, "Second", Vector2.Zero, Box, () => clicks.Add("second"));
        second.ArmSeconds = armSeconds;
        second.SceneObject.SetActive(false);
        // The swap happens inside the first button's click, so the second is already under the
        // pointer when the next tap comes.
        first.OnClick.AddListener(() =>
        {
            clicks.Add("first");
            first.SceneObject.SetActive(false);
            second.SceneObject.SetActive(true);
        });
        host.Step();
        return (first, second, clicks);
    }

    /// <summary>
    /// At sixty frames a second, 16 frames are about 0.267 s, still short of the 0.3 s arming, and
    /// 19 are about 0.317 s, just past it. With 0 the second button takes a tap after a single
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, new[] { "first", "second" })]
    [InlineData(0.3f, 1, new[] { "first" })]
    [InlineData(0.3f, 16, new[] { "first" })]
    [InlineData(0.3f, 19, new[] { "first", "second" })]
    public void A_second_tap_soon_after_the_swap_goes_nowhere_and_one_after_the_arming_clicks(float arm, int framesBetween, string[] expected)
    {
        var host = new HeadlessHost();
        var (_, _, clicks) = Swapping(host, arm);

        host.Click(Vector2.Zero);
        host.Run(framesBetween);
        host.Click(Vector2.Zero);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_press_held_from_before_the_button_appeared_does_not_click_it_on_release()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var clicks = 0;
        var late = ButtonAt(canvas, "Late", Vector2.Zero, Box, () => clicks++);
        late.ArmSeconds = 0.3f;
        late.SceneObject.SetActive(false);
        host.Step();

        host.PointerDown(Vector2.Zero);
        late.SceneObject.SetActive(true);
        // Longer than the 0.3 s arming, so the button is armed at the release, and what stops the
        // click is that the press began before the button was there.
        host.RunSeconds(1);
        host.PointerUp();

        Assert.Equal(0, clicks);
        // A fresh press does click, which shows that the zero above did not come from a button
        // that is dead or out of reach.
        host.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Arming_counts_real_time_restarts_with_each_showing_and_brightens_the_face_as_it_goes()
    {
        var host = new HeadlessHost();
        // Scaled time stands still, so arming can only advance if it counts real time.
        host.World.Time.TimeScale = 0;
        var canvas = Canvas("C");
        var button = ButtonAt(canvas, "B", Vector2.Zero, Box);
        button.ArmSeconds = 0.3f;
        var list = new UiDrawList(host.World);
        Color Drawn()
        {
            // The list must be rebuilt before each reading, or it would still hold the colour of
            // an earlier frame. The button is the only thing on the canvas, so its face is entry
            // 0.
            list.Build();
            return list[0].Color;
        }

        host.Step();
        Assert.False(button.IsArmed);
        var early = Drawn();
        host.RunSeconds(0.15f);
        var half = Drawn();
        // Together with the 0.15 s before, this makes 0.35 s, past the 0.3 s needed.
        host.RunSeconds(0.2f);

        Assert.True(button.IsArmed);
        Assert.Equal(Color.White, Drawn());
        Assert.True(early.A < half.A && half.A < 1, $"{early} then {half}");
        // The range of 1 to 1 demands an exact stop at full progress, where an uncapped 0.35 / 0.3
        // would give about 1.17.
        Assert.InRange(button.ArmProgress, 1, 1);

        button.SceneObject.SetActive(false);
        // No frame runs between the showing and the checks, so the restart must take effect with
        // the activation itself.
        button.SceneObject.SetActive(true);
        Assert.False(button.IsArmed);
        Assert.InRange(button.ArmProgress, 0, 0.01f);
    }

    [Fact]
    public void The_press_hit_names_the_ui_under_a_press_and_is_empty_for_a_press_on_nothing()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var pad = Panel(canvas, "Pad", Vector2.Zero, Box);
        pad.RaycastTarget = true;
        var see = Panel(canvas, "Through", new Vector2(300, 0), Box);
        see.RaycastTarget = false;

        host.Click(Vector2.Zero);
        Assert.Same(pad.SceneObject, host.World.EventSystem.PressHit);
        // The panel here is no raycast target, so the press finds nothing, and the hit left by the
        // click on the pad must be cleared too.
        host.Click(new Vector2(300, 0));
        Assert.Null(host.World.EventSystem.PressHit);

        host.PointerDown(Vector2.Zero);
        // Switched off in the middle of a press on the pad: neither that press nor the later click
        // there may leave a hit behind.
        host.World.EventSystem.Enabled = false;
        host.PointerUp();
        host.Click(Vector2.Zero);
        Assert.Null(host.World.EventSystem.PressHit);
    }
}
