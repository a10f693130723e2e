using System.Globalization;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>
/// How the simulated tunnel behaves: delays of its steps in seconds, whether the user grants the VPN
/// permission, whether it connects by itself once its service is bound. The environment variable
/// <c>ZEMBO_VPN</c> and the command line (<c>--vpn</c>, which wins) can change them, for example
/// <c>connect=2.5,grant=no,auto=yes</c>.
/// </summary>
public sealed record VpnSimulatorSettings
{
    public double BindSeconds { get; init; } = 0.3;
    public double PermissionSeconds { get; init; } = 0.8;
    public double ConnectSeconds { get; init; } = 1.5;
    public double StopSeconds { get; init; } = 0.6;
    public double TrafficSeconds { get; init; } = 1.0;
    public double TestSeconds { get; init; } = 0.5;
    public double ToastSeconds { get; init; } = 2.0;
    public bool GrantPermission { get; init; } = true;
    public bool AutoConnect { get; init; }
    public long ProfileId { get; init; } = 1;

    public const string EnvironmentVariable = "ZEMBO_VPN";

    /// <summary>
    /// The defaults changed by <paramref name="environment"/> and then by every <c>--vpn</c> option of
    /// <paramref name="arguments"/>; unknown or bad entries are logged and skipped.
    /// </summary>
    public static VpnSimulatorSettings From(IReadOnlyList<string> arguments, string? environment)
    {
        var settings = new VpnSimulatorSettings().WithAll(environment);
        for (var i = 0; i < arguments.Count; i++)
        {
            string? value = null;
            if (arguments[i] == "--vpn" && i + 1 < arguments.Count) value = arguments[++i];
            else if (arguments[i].StartsWith("--vpn=", StringComparison.Ordinal)) value = arguments[i]["--vpn=".Length..];
            if (value != null) settings = settings.WithAll(value);
        }
        return settings;
    }

    private VpnSimulatorSettings WithAll(string? entries)
    {
        var settings = this;
        foreach (var entry in (entries ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            settings = settings.With(entry);
        return settings;
    }

    private VpnSimulatorSettings With(string entry)
    {
        var eq = entry.IndexOf('=');
        var key = eq < 0 ? entry : entry[..eq].Trim();
        var value = eq < 0 ? "" : entry[(eq + 1)..].Trim();
        VpnSimulatorSettings? changed = key switch
        {
            "bind" => Seconds(value) is { } s ? this with { BindSeconds = s } : null,
            "permission" => Seconds(value) is { } s ? this with { PermissionSeconds = s } : null,
            "connect" => Seconds(value) is { } s ? this with { ConnectSeconds = s } : null,
            "stop" => Seconds(value) is { } s ? this with { StopSeconds = s } : null,
            "traffic" => Seconds(value) is { } s && s > 0 ? this with { TrafficSeconds = s } : null,
            "test" => Seconds(value) is { } s ? this with { TestSeconds = s } : null,
            "toast" => Seconds(value) is { } s ? this with { ToastSeconds = s } : null,
            "grant" => Switch(value) is { } b ? this with { GrantPermission = b } : null,
            "auto" => Switch(value) is { } b ? this with { AutoConnect = b } : null,
            _ => null,
        };
        if (changed == null) Log.Warning($"--vpn: ignored '{entry}'");
        return changed ?? this;
    }

    private static double? Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s) ? s : null;

    private static bool? Switch(string text) => text.ToLowerInvariant() switch
    {
        "yes" or "on" or "true" or "1" => true,
        "no" or "off" or "false" or "0" => false,
        _ => null,
    };
}
