/*
 * Tests how AdSimulatorSettings.FromArguments reads the --ads command-line choices. Each value is
 * a comma-separated list of key=value pairs laid over the defaults. A pair that can't be read adds
 * a message to the caller's list, and the pairs around it still count.
 */
using Zembo.Desktop.Plugins.Ads;

namespace Zembo.Desktop.Tests.Plugins;

public sealed class AdSimulatorSettingsTests
{
    [Fact]
    public void Without_choices_every_load_fills_after_a_second()
    {
        var problems = new List<string>();
        // Arguments that don't belong to --ads are passed over without a problem being reported.
        var s = AdSimulatorSettings.FromArguments(["--scene", "Init"], problems);

        Assert.Empty(problems);
        Assert.Equal((1.0, 1.0, AdFailures.None), (s.FillRate, s.LatencySeconds, s.Fail));
    }

    /// <summary>
    /// Each row holds the arguments, then the expected fill, latency, reward, failures and seed.
    /// Between them the rows cover both flag forms, a repeated flag whose choices add up, "+" and
    /// "|" as joiners, and ignored case and spaces: " FILL = 0.25 " reads as 0.25.
    /// </summary>
    public static TheoryData<string[], double, double, double, AdFailures, int?> Readable => new()
    {
        { ["--ads", "fill=0.5,latency=1.5,fail=rewarded"], 0.5, 1.5, 5, AdFailures.Rewarded, null },
        { ["--ads=fill=0,reward=2"], 0, 1, 2, AdFailures.None, null },
        { ["--ads", "fail=banner+mrec", "--ads", "seed=7"], 1, 1, 5, AdFailures.Banner | AdFailures.MRec, 7 },
        { ["--ads", "fail=all|display"], 1, 1, 5, AdFailures.AllLoads | AdFailures.Display, null },
        { ["--ads", " FILL = 0.25 , fail=init "], 0.25, 1, 5, AdFailures.Init, null },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Choices_are_read_over_the_defaults(string[] args, double fill, double latency, double reward, AdFailures fail, int? seed)
    {
        var problems = new List<string>();
        var s = AdSimulatorSettings.FromArguments(args, problems);

        Assert.Empty(problems);
        Assert.Equal((fill, latency, reward, fail, seed), (s.FillRate, s.LatencySeconds, s.RewardSeconds, s.Fail, s.Seed));
    }

    [Theory]
    [InlineData("fill=1.5", "fill")]
    [InlineData("fill=half", "fill")]
    [InlineData("latency=-1", "latency")]
    [InlineData("fail=interstitial+sometimes", "sometimes")]
    [InlineData("speed=2", "speed")]
    [InlineData("fill", "key=value")]
    [InlineData("seed=1.5", "seed")]
    public void An_unreadable_choice_is_reported_and_leaves_its_default(string choice, string named)
    {
        var problems = new List<string>();
        // The readable latency comes after the bad choice, so reading must go on past the problem.
        // In the "latency=-1" row the later 2 takes effect.
        var s = AdSimulatorSettings.FromArguments(["--ads", choice + ",latency=2"], problems);

        Assert.Contains(problems, p => p.Contains(named, StringComparison.Ordinal));
        // Comparing whole settings also catches a bad choice that alters some other value.
        Assert.Equal(new AdSimulatorSettings { LatencySeconds = 2 }, s);
    }

    [Fact]
    public void A_trailing_ads_flag_without_a_value_is_reported()
    {
        var problems = new List<string>();
        AdSimulatorSettings.FromArguments(["--ads"], problems);

        Assert.Single(problems);
    }
}
