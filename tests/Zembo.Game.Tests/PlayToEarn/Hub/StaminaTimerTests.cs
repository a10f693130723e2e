using Zembo.Game.PlayToEarn.Hub;

namespace Zembo.Game.Tests.PlayToEarn.Hub;

/// <summary>The refill line: a full bar takes a day, so half a bar is twelve hours away.</summary>
public sealed class StaminaTimerTests
{
    [Theory]
    [InlineData(5, 10, "Full again in about 12 h 0 min")]
    [InlineData(0, 20, "Full again in about 24 h 0 min")]
    [InlineData(19, 20, "Full again in about 1 h 12 min")]
    [InlineData(299, 300, "Full again in about 5 min")]
    [InlineData(-3, 10, "Full again in about 24 h 0 min")]
    [InlineData(10, 10, "Stamina full")]
    [InlineData(12, 10, "Stamina full")]
    [InlineData(0, 0, "Stamina full")]
    public void The_line_says_when_the_bar_is_full_again(long value, long max, string expected) =>
        Assert.Equal(expected, StaminaTimer.Text(value, max));
}
