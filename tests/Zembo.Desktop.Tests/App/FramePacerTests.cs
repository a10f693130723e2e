/*
 * Tests FramePacer against a clock set by hand, so time moves only when a case writes _now and no
 * case sleeps.
 */
using Zembo.Desktop.App;

namespace Zembo.Desktop.Tests.App;

public class FramePacerTests
{
    private double _now;

    /// <summary>
    /// The lambda reads the field at each call, so a later write to _now moves the time of a pacer
    /// already made.
    /// </summary>
    private FramePacer Pacer() => new(60, () => _now);

    [Fact]
    public void A_frame_that_looks_like_the_one_on_the_screen_is_not_drawn_until_the_idle_redraw_is_due()
    {
        var pacer = Pacer();
        var drawn = new List<bool>();
        for (var frame = 0; frame < 30; frame++)
        {
            // Frame 15 falls at 0.25 s and is drawn; the next redraw would be due at 0.5 s, frame
            // 30, just past the loop.
            _now = frame / 60.0;
            drawn.Add(pacer.ShouldDraw(picture: 7, forced: false));
        }

        // The first, then one a quarter second (15 frames) later.
        Assert.Equal([0, 15], drawn.Select((d, i) => (d, i)).Where(x => x.d).Select(x => x.i));
        Assert.Equal((2, 28), (pacer.Drawn, pacer.Skipped));
    }

    [Fact]
    public void A_changed_picture_or_a_forced_frame_is_drawn_at_once()
    {
        var pacer = Pacer();
        Assert.True(pacer.ShouldDraw(1, false));
        // Well inside the quarter second, so no draw below can be an idle redraw.
        _now = 0.01;
        Assert.False(pacer.ShouldDraw(1, false));
        Assert.True(pacer.ShouldDraw(2, false));
        Assert.False(pacer.ShouldDraw(2, false));
        Assert.True(pacer.ShouldDraw(2, forced: true));
        // Picture 1 was drawn before, but the comparison is with the last one drawn, which is 2.
        Assert.True(pacer.ShouldDraw(1, false));
    }

    [Fact]
    public void The_frame_time_is_the_time_between_frame_starts_and_nothing_for_the_first()
    {
        var pacer = Pacer();
        _now = 5;
        Assert.Equal(0f, pacer.BeginFrame());
        _now = 5.02;
        Assert.Equal(0.02f, pacer.BeginFrame(), 4);
    }
}
