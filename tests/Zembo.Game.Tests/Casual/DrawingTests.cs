using System.Numerics;
using Zembo.Game.Casual;

namespace Zembo.Game.Tests.Casual;

/// <summary>The line budget, coins for distance and the visible line, driven by scripted touches.</summary>
public sealed class DrawingTests : CasualTest
{
    // Far above the level's pieces, so only distance pays.
    private static readonly Vector2 Empty = new(-300, 600);

    [Fact]
    public void A_hundred_units_in_one_frame_pay_once()
    {
        OpenAndPlay();
        var before = Data.money;

        Host.PointerDown(Empty);
        Host.PointerMove(Empty + new Vector2(100, 0));

        Assert.Equal(before + 1, Data.money);
        Assert.Equal(0, Finger._disLenght);
        Assert.Equal(before + 1, Reloaded().money);
    }

    [Fact]
    public void Payment_comes_every_37_5_units_and_pays_the_coins_per_distance_level()
    {
        OpenAndPlay(d => d.LenghtCoinLevel = 3);
        var before = Data.money;

        Host.PointerDown(Empty);
        for (var i = 1; i <= 6; i++) Host.PointerMove(Empty + new Vector2(12.5f * i, 0));

        // 75 units in steps of 12.5: paid at 37.5 and at 75.
        Assert.Equal(before + 6, Data.money);
        Assert.Equal("+3", Game.AddNumPos!.SceneObject.Children[0].GetComponent<Zembo.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Budget_is_1500_units_and_a_length_upgrade_shows_at_the_next_level()
    {
        OpenAndPlay();
        Assert.Equal(1500f, Game.LineLenght);
        Assert.Equal(1500f, Finger.maxLenght);

        Game.AddLenghtCallback();
        Assert.Equal(1500f, Finger.maxLenght);

        Game.OnAgainBtn();
        Assert.Equal(1537.5f, Game.LineLenght);
        Assert.Equal(1537.5f, Finger.maxLenght);
    }

    [Fact]
    public void Budget_drains_while_drawing_and_refills_12_5_units_a_frame_after_the_lift()
    {
        OpenAndPlay();
        Host.PointerDown(Empty);
        for (var i = 1; i <= 12; i++) Host.PointerMove(Empty + new Vector2(i % 2 == 1 ? 100 : 0, 0));
        Assert.Equal(300f, Finger.moveLenght, 3);

        Host.PointerUp();
        Assert.Equal(312.5f, Finger.moveLenght, 3);
        Host.Run(94);
        Assert.True(Finger.moveLenght < 1500f);
        Assert.True(Finger.isAdd);
        Host.Step();
        Assert.Equal(1500f, Finger.moveLenght);
        Assert.False(Finger.isAdd);
        Assert.InRange(Game.Image_Slider!.FillAmount, 0.99f, 1f);
    }

    [Fact]
    public void A_new_touch_stops_the_refill_where_it_stands()
    {
        OpenAndPlay();
        Host.PointerDown(Empty);
        for (var i = 1; i <= 10; i++) Host.PointerMove(Empty + new Vector2(i % 2 == 1 ? 100 : 0, 0));
        Host.PointerUp();
        Host.Run(3);
        var standing = Finger.moveLenght;

        Host.PointerDown(Empty);
        Host.Run(10);

        Assert.Equal(standing, Finger.moveLenght);
        Assert.False(Finger.isAdd);
    }

    [Fact]
    public void Spent_budget_leaves_the_control_where_it_stopped_and_it_still_touches_bubbles_popping_in_under_it()
    {
        // 2 steps of line length: a 150-unit budget, spent exactly on the last bubble of the first level's row.
        OpenAndPlay(d => d.MaxLenght = 2);
        Game.OnAgainBtn();
        var lastBubble = Piece(4);
        var spot = WorldOf(lastBubble);
        Assert.False(lastBubble.ActiveSelf);

        Host.PointerDown(spot - new Vector2(150, 0));
        Host.PointerMove(spot);
        // Spent: the head is gone and the refill has begun in the same frame.
        Assert.Equal(150f / 120f, Finger.moveLenght, 3);
        Assert.True(Finger.isAdd);
        Assert.False(Finger.Follow!.ActiveSelf);
        var afterDrawing = Data.money;

        Host.PointerMove(new Vector2(-400, 600));
        Host.RunUntil(() => !lastBubble.ActiveSelf && Data.money > afterDrawing, 120);

        Assert.Equal(spot, Finger.rectTransform.AnchoredPosition);
        Assert.True(Finger.boxCollider!.Enabled);
        Assert.Equal(afterDrawing + 1, Data.money);
    }

    [Fact]
    public void Nothing_is_drawn_or_paid_while_the_menu_is_up()
    {
        Open();
        var before = Data.money;

        Host.Drag(Empty, Empty + new Vector2(400, 0), 8);

        Assert.Equal(before, Data.money);
        Assert.Equal(Vector2.Zero, Finger.rectTransform.AnchoredPosition);
        Assert.Empty(Game.AddNumPos!.SceneObject.Children);
    }

    [Fact]
    public void The_floating_number_rises_30_units_and_is_gone_1_8_seconds_after_the_payment()
    {
        OpenAndPlay();
        Host.PointerDown(Empty);
        Host.PointerMove(Empty + new Vector2(40, 0));
        Host.PointerUp();
        var number = Assert.Single(Game.AddNumPos!.SceneObject.Children);
        var text = number.GetComponent<Zembo.Engine.UI.Text>()!;
        Assert.Equal("+1", text.Value);
        Assert.Equal(Empty + new Vector2(40, 0), number.Transform.AnchoredPosition);
        Assert.True(text.Color.A < 0.01f);

        Host.RunSeconds(0.5f);
        Assert.Equal(1f, text.Color.A, 2);
        Host.RunSeconds(1.2f);
        Assert.InRange(number.Transform.AnchoredPosition.Y - (Empty.Y), 25f, 30f);
        Assert.True(text.Color.A < 0.9f);
        Host.RunSeconds(0.3f);
        Assert.False(number.ActiveSelf);

        // The next payment shows the same number again instead of making another.
        Host.PointerDown(Empty);
        Host.PointerMove(Empty + new Vector2(0, 40));
        Host.PointerUp();
        Assert.Same(number, Assert.Single(Game.AddNumPos.SceneObject.Children));
        Assert.True(number.ActiveSelf);
        Assert.Equal(Empty + new Vector2(0, 40), number.Transform.AnchoredPosition);
    }

    [Fact]
    public void Numbers_paid_on_following_frames_each_keep_their_own_clock_and_a_destroyed_one_drops_out()
    {
        OpenAndPlay();
        Host.PointerDown(Empty);
        for (var i = 1; i <= 30; i++) Host.PointerMove(Empty + new Vector2(40 * (i % 2), 0));
        Host.PointerUp();
        var numbers = Game.AddNumPos!.SceneObject.Children.ToList();
        Assert.Equal(30, numbers.Count);
        var stepper = Game.AddNumPos.SceneObject.GetComponent<FloatingNumbers>()!;
        Assert.Equal(30, stepper.Count);
        // One number goes with its object mid-flight; the others carry on.
        numbers[10].Destroy();

        // Number k was paid on move k + 1 and has stepped 30 - k frames since (the lift included); 79 frames more make
        // 109 - k. 1.8 s is 108 frames: the first two are done, the third still shows, and so does the last.
        Host.Run(79);
        Assert.False(numbers[0].ActiveSelf);
        Assert.False(numbers[1].ActiveSelf);
        Assert.True(numbers[2].ActiveSelf);
        Assert.True(numbers[29].ActiveSelf);
        var last = numbers[29].GetComponent<Zembo.Engine.UI.Text>()!;
        Assert.InRange(last.Color.A, 0.5f, 1f);
        Assert.Equal(27, Game.AddNumPos.SceneObject.Children.Count(n => n.ActiveSelf));

        Host.Run(30);
        Assert.All(numbers.Where(n => !n.IsDestroyed), n => Assert.False(n.ActiveSelf));
        Assert.Equal(0, stepper.Count);
        Assert.All(numbers.Where(n => !n.IsDestroyed), n => Assert.False(n.GetComponent<NumAnima>()!.Busy));
    }

    [Fact]
    public void Hundreds_of_numbers_paid_frame_after_frame_each_show_the_rise_and_fade_of_their_own_age()
    {
        OpenAndPlay();
        Host.PointerDown(Empty);
        // 300 payments, one a frame: more numbers than the stepper first has room for, and far more than it
        // holds at once, so it grows and moves its numbers to the front while they run.
        const int paid = 300;
        for (var i = 1; i <= paid; i++)
        {
            Finger.moveLenght = Finger.maxLenght;
            Host.PointerMove(Empty + new Vector2(40 * (i % 2), 0));
        }

        // The number paid on move i has stepped paid - i frames; those of 108 frames (1.8 s) or more are done.
        var expected = Enumerable.Range(0, 108).Select(steps =>
        {
            var age = steps * (double)(1f / 60f);
            var rise = age < 0.3 ? 0 : 20 * (age - 0.3);
            return (Alpha: (double)FloatingNumbers.AlphaAt((float)age), Rise: rise);
        }).OrderBy(e => e.Rise).ThenBy(e => e.Alpha).ToList();
        var shown = Game.AddNumPos!.SceneObject.Children.Where(n => n.ActiveSelf).Select(n =>
            (Alpha: (double)n.GetComponent<Zembo.Engine.UI.Text>()!.Color.A, Rise: (double)(n.Transform.AnchoredPosition.Y - Empty.Y)))
            .OrderBy(e => e.Rise).ThenBy(e => e.Alpha).ToList();

        Assert.Equal(108, shown.Count);
        Assert.Equal(108, Game.AddNumPos.SceneObject.GetComponent<FloatingNumbers>()!.Count);
        for (var k = 0; k < expected.Count; k++)
        {
            Assert.True(Math.Abs(expected[k].Alpha - shown[k].Alpha) < 1e-3, $"number {k}: alpha {shown[k].Alpha}, expected {expected[k].Alpha}");
            Assert.True(Math.Abs(expected[k].Rise - shown[k].Rise) < 1e-2, $"number {k}: risen {shown[k].Rise}, expected {expected[k].Rise}");
        }
        // Pooled: no more numbers were made than were ever in the air at once (and one spare while the oldest goes).
        Assert.InRange(Game.AddNumPos.SceneObject.ChildCount, 108, 110);

        // One that has moved within the stepper goes with its object mid-flight: it leaves the pass, the rest run out.
        var stepper = Game.AddNumPos.SceneObject.GetComponent<FloatingNumbers>()!;
        Game.AddNumPos.SceneObject.Children.First(n => n.ActiveSelf && n.Transform.AnchoredPosition.Y > Empty.Y + 10).Destroy();
        Host.Step();
        Assert.Equal(107 - 1, stepper.Count);
        Host.RunSeconds(1.8f);
        Assert.Equal(0, stepper.Count);
        Assert.DoesNotContain(Game.AddNumPos.SceneObject.Children, n => n.ActiveSelf);
    }

    [Fact]
    public void Numbers_that_finish_while_the_draw_control_is_off_are_switched_off_all_the_same()
    {
        OpenAndPlay();
        Host.PointerDown(Empty);
        Host.PointerMove(Empty + new Vector2(40, 0));
        Host.PointerMove(Empty);
        Host.PointerUp();
        Assert.Equal(2, Game.AddNumPos!.SceneObject.Children.Count(n => n.ActiveSelf));

        // The first is done 1.8 s (108 frames) after its payment, with the control on; the second finishes a frame
        // later, once the control is switched off.
        Host.Run(106);
        Assert.Equal(1, Game.AddNumPos.SceneObject.Children.Count(n => n.ActiveSelf));
        Finger.Enabled = false;
        Host.RunSeconds(0.2f);
        Assert.DoesNotContain(Game.AddNumPos.SceneObject.Children, n => n.ActiveSelf);
    }

    [Fact]
    public void A_number_started_over_mid_flight_runs_its_whole_course_again_once()
    {
        OpenAndPlay();
        Host.PointerDown(Empty);
        Host.PointerMove(Empty + new Vector2(40, 0));
        Host.PointerUp();
        var number = Assert.Single(Game.AddNumPos!.SceneObject.Children);
        var anima = number.GetComponent<NumAnima>()!;
        var text = number.GetComponent<Zembo.Engine.UI.Text>()!;
        var stepper = Game.AddNumPos.SceneObject.GetComponent<FloatingNumbers>()!;
        Host.RunSeconds(1f);
        Assert.True(number.Transform.AnchoredPosition.Y > Empty.Y + 10);

        // Started over from where it has risen to: hidden again, in the pass once, and 1.8 s from now before it goes.
        anima.DesSelf();
        var from = number.Transform.AnchoredPosition;
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(1, stepper.Count);
        Host.RunSeconds(1f);
        Assert.True(number.ActiveSelf);
        Assert.Equal(1f, text.Color.A);
        Assert.Equal(from.Y + 20 * 0.7f, number.Transform.AnchoredPosition.Y, 1);
        Host.RunSeconds(0.75f);
        Assert.True(number.ActiveSelf);
        Host.RunSeconds(0.1f);
        Assert.False(number.ActiveSelf);
        Assert.Equal(0, stepper.Count);
        Assert.False(anima.Busy);
    }

    [Fact]
    public void The_first_touch_swaps_the_drawing_guide_for_the_upgrade_guide_and_saves_it()
    {
        OpenAndPlay();
        Assert.True(Game.FingerGuide!.ActiveSelf);
        Assert.False(Game.UpgradeGuide!.ActiveSelf);

        Host.PointerDown(Empty);

        Assert.False(Game.FingerGuide.ActiveSelf);
        Assert.True(Game.UpgradeGuide.ActiveSelf);
        var saved = Reloaded();
        Assert.False(saved.isFingerGuide);
        Assert.True(saved.isUpgradeGuide);
    }

    [Fact]
    public void The_drawn_stroke_stays_visible_along_its_length_fades_from_its_tail_and_is_gone_after_the_lift()
    {
        OpenAndPlay();
        var trail = Game.SceneObject.Find("Trail")!.GetComponent<LineTrail>()!;

        // A wavy stroke over a third of a second: all of it is still on screen at its end, a dot every 12 units.
        Host.PointerDown(Empty);
        var (length, last) = (0f, Empty);
        for (var i = 1; i <= 20; i++)
        {
            var to = Empty + new Vector2(30 * i, 40 * MathF.Sin(i * 0.5f));
            length += Vector2.Distance(last, to);
            last = to;
            Host.PointerMove(to);
        }
        Assert.InRange(trail.VisibleDots, (int)(length / 12) - 2, (int)(length / 12) + 2);
        var (tail, head) = trail.Ends;
        Assert.True(head > 0.85f && tail > 0.5f, $"tail {tail}, head {head}");
        Host.RunSeconds(0.7f);
        (tail, head) = trail.Ends;
        Assert.True(tail < head, $"tail {tail}, head {head}");

        Host.PointerUp();
        Host.RunSeconds(1.2f);
        Assert.Equal(0, trail.VisibleDots);
    }
}
