using System.Globalization;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Plugins.Ads;

/// <summary>What a forced failure applies to.</summary>
[Flags]
public enum AdFailures
{
    None = 0,
    Banner = 1,
    MRec = 2,
    Interstitial = 4,
    Rewarded = 8,

    /// <summary>Rewarded videos load but fail when shown.</summary>
    Display = 16,

    /// <summary>The SDK never reports that it is initialised.</summary>
    Init = 32,

    AllLoads = Banner | MRec | Interstitial | Rewarded,
}

/// <summary>
/// How the local ad simulator behaves, so every ad path can be played on the desktop. Set from the
/// command line with <c>--ads key=value,key=value</c>, for example
/// <c>--ads fill=0.5,latency=1.5,fail=rewarded</c>.
/// </summary>
public sealed record AdSimulatorSettings
{
    /// <summary>Share of loads that are filled (0 to 1); the rest fail with "no fill".</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Seconds a load takes.</summary>
    public double LatencySeconds { get; init; } = 1;

    /// <summary>Seconds from the start of initialisation to the initialised event.</summary>
    public double InitSeconds { get; init; } = 0.5;

    /// <summary>Seconds a rewarded video must be watched to earn its reward.</summary>
    public double RewardSeconds { get; init; } = 5;

    /// <summary>A load slower than this fails with a network time-out when the time is up.</summary>
    public double TimeoutSeconds { get; init; } = 10;

    public AdFailures Fail { get; init; }

    /// <summary>Seed of the fill decisions; none picks a fresh one each run.</summary>
    public int? Seed { get; init; }

    public const string Usage =
        "--ads fill=0..1,latency=SECONDS,init=SECONDS,reward=SECONDS,timeout=SECONDS,seed=N," +
        "fail=banner+mrec+interstitial+rewarded+display+init|all|none";

    /// <summary>
    /// Reads every <c>--ads</c> choice of the command line (also <c>--ads=...</c>) over the defaults.
    /// A choice that cannot be read is reported in <paramref name="problems"/> and left at its default.
    /// </summary>
    public static AdSimulatorSettings FromArguments(IReadOnlyList<string> arguments, List<string> problems)
    {
        var settings = new AdSimulatorSettings();
        for (var i = 0; i < arguments.Count; i++)
        {
            string? value = null;
            if (arguments[i] == "--ads")
            {
                if (i + 1 < arguments.Count) value = arguments[++i];
                else problems.Add("--ads needs a value: " + Usage);
            }
            else if (arguments[i].StartsWith("--ads=", StringComparison.Ordinal))
            {
                value = arguments[i]["--ads=".Length..];
            }
            if (value != null) settings = settings.With(value, problems);
        }
        return settings;
    }

    /// <summary>The same as <see cref="FromArguments(IReadOnlyList{string}, List{string})"/>, with each problem written to the log.</summary>
    public static AdSimulatorSettings FromArguments(IReadOnlyList<string> arguments)
    {
        var problems = new List<string>();
        var settings = FromArguments(arguments, problems);
        foreach (var p in problems) Log.Warning("ad simulator: " + p);
        return settings;
    }

    private AdSimulatorSettings With(string choices, List<string> problems)
    {
        var s = this;
        foreach (var raw in choices.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = raw.IndexOf('=');
            if (eq <= 0)
            {
                problems.Add($"'{raw}' is not key=value ({Usage})");
                continue;
            }
            var key = raw[..eq].Trim().ToLowerInvariant();
            var value = raw[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill":
                    if (ReadNumber(key, value, 0, 1, problems) is { } fill) s = s with { FillRate = fill };
                    break;
                case "latency":
                    if (ReadNumber(key, value, 0, 3600, problems) is { } latency) s = s with { LatencySeconds = latency };
                    break;
                case "init":
                    if (ReadNumber(key, value, 0, 3600, problems) is { } init) s = s with { InitSeconds = init };
                    break;
                case "reward":
                    if (ReadNumber(key, value, 0.1, 3600, problems) is { } reward) s = s with { RewardSeconds = reward };
                    break;
                case "timeout":
                    if (ReadNumber(key, value, 0.1, 3600, problems) is { } timeout) s = s with { TimeoutSeconds = timeout };
                    break;
                case "seed":
                    if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) s = s with { Seed = seed };
                    else problems.Add($"seed '{value}' is not a whole number");
                    break;
                case "fail":
                    if (ReadFailures(value, problems) is { } fail) s = s with { Fail = fail };
                    break;
                default:
                    problems.Add($"unknown choice '{key}' ({Usage})");
                    break;
            }
        }
        return s;
    }

    private static double? ReadNumber(string key, string value, double min, double max, List<string> problems)
    {
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= min && d <= max) return d;
        problems.Add($"{key} '{value}' must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    private static AdFailures? ReadFailures(string value, List<string> problems)
    {
        var result = AdFailures.None;
        foreach (var name in value.Split(['+', '|'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            AdFailures? one = name.ToLowerInvariant() switch
            {
                "none" => AdFailures.None,
                "banner" => AdFailures.Banner,
                "mrec" => AdFailures.MRec,
                "interstitial" => AdFailures.Interstitial,
                "rewarded" => AdFailures.Rewarded,
                "display" => AdFailures.Display,
                "init" => AdFailures.Init,
                "all" => AdFailures.AllLoads,
                _ => null,
            };
            if (one is null)
            {
                problems.Add($"fail '{name}' is not one of banner, mrec, interstitial, rewarded, display, init, all, none");
                return null;
            }
            result |= one.Value;
        }
        return result;
    }
}
