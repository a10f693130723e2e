/*
 * Checks that presses and releases arriving between frames are queued and handed out one edge per
 * frame, so a fast tap is not lost. PointerEvents holds the queue, and its Next gives the held
 * state and position that InputState.SetPointer turns into down, held and up.
 */
using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.Tests.Core;

public class PointerEventsTests
{
    // Events arriving before each frame ("P" press, "R" release; frames split by commas), and what the
    // frames then see: "down", "held", "up" or "-" for a pointer that stays up.
    [Theory]
    [InlineData("PR", "down up -")]
    [InlineData("P,R", "down up -")]
    [InlineData("P,,R", "down held up -")]
    [InlineData("PRPR", "down up down up -")]
    [InlineData("PRP,R", "down up down up -")]
    [InlineData("PP,,R", "down held up -")]
    [InlineData("R,R", "- - -")]
    [InlineData("P,RP", "down up down held")]
    public void Each_press_and_release_reaches_one_frame_in_the_order_they_happened(string arrivals, string seen)
    {
        var events = new PointerEvents();
        var input = new InputState();
        var batches = arrivals.Split(',');
        var expected = seen.Split(' ');
        var frames = new List<string>();
        // Runs for as many frames as are expected, which may exceed the batches, so queued edges
        // can drain. For "PRP,R" the first frame sees down with two edges left, the second adds R
        // and sees up, then come down, up and "-".
        for (var frame = 0; frame < expected.Length; frame++)
        {
            if (frame < batches.Length)
            {
                foreach (var e in batches[frame])
                {
                    if (e == 'P') events.Press(Vector2.Zero);
                    else events.Release(Vector2.Zero);
                }
            }
            var (held, at) = events.Next(Vector2.Zero);
            input.SetPointer(held, at);
            // The edges are tested before held, so a frame with an edge is recorded as that edge.
            frames.Add(input.PointerDown ? "down" : input.PointerUp ? "up" : input.PointerHeld ? "held" : "-");
        }

        Assert.Equal(expected, frames);
        // Nothing may stay queued, including a repeated press or a release without a press, which
        // add no edge.
        Assert.Equal(0, events.Waiting);
    }

    [Fact]
    public void A_frame_sees_the_pointer_where_its_edge_happened_and_afterwards_where_it_is()
    {
        var events = new PointerEvents();
        var pressedAt = new Vector2(10, 20);
        var releasedAt = new Vector2(30, 40);
        var now = new Vector2(50, 60);
        events.Press(pressedAt);
        events.Release(releasedAt);

        // The argument is the current position, used only when no edge is waiting; otherwise the
        // edge's own position wins.
        Assert.Equal((true, pressedAt), events.Next(now));
        Assert.Equal((false, releasedAt), events.Next(now));
        Assert.Equal((false, now), events.Next(now));
        events.Press(pressedAt);
        Assert.Equal((true, pressedAt), events.Next(now));
        Assert.Equal((true, now), events.Next(now));
        Assert.True(events.Held);
    }
}
