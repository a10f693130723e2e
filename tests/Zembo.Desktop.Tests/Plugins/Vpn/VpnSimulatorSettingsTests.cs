/*
 * Checks how simulator settings are read from key=value lists, given after --vpn or in an
 * environment string. Valid entries override the defaults one by one, and the command line wins
 * over the environment.
 */
using Zembo.Desktop.Plugins.Vpn;

namespace Zembo.Desktop.Tests.Plugins.Vpn;

public sealed class VpnSimulatorSettingsTests
{
    private static readonly VpnSimulatorSettings Defaults = new();

    /// <summary>
    /// Whole settings are compared, so a case also proves that unnamed values stay put. A zero
    /// connect delay is accepted while a zero traffic interval is refused; NaN and 1e400, which is
    /// beyond the range of double, are refused too.
    /// </summary>
    public static TheoryData<string[], VpnSimulatorSettings> Cases => new()
    {
        { [], Defaults },
        { ["--scene", "Demo"], Defaults },
        { ["--vpn", "connect=2.5"], Defaults with { ConnectSeconds = 2.5 } },
        { ["--vpn=connect=0,stop=0.1,traffic=0.5"], Defaults with { ConnectSeconds = 0, StopSeconds = 0.1, TrafficSeconds = 0.5 } },
        { ["--vpn", "grant=no, auto=on"], Defaults with { GrantPermission = false, AutoConnect = true } },
        { ["--vpn", "bind=0.2", "--vpn", "permission=1,test=0.3,toast=4"], Defaults with { BindSeconds = 0.2, PermissionSeconds = 1, TestSeconds = 0.3, ToastSeconds = 4 } },
        // Bad entries are skipped, the good ones beside them still count.
        { ["--vpn", "connect=-1,stop=abc,traffic=0,grant=maybe,speed=9,auto"], Defaults },
        { ["--vpn", "connect=NaN,stop=1e400"], Defaults },
        { ["--vpn", "connect=x,stop=0.25"], Defaults with { StopSeconds = 0.25 } },
        { ["--vpn"], Defaults },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_line_changes_only_what_it_names_correctly(string[] arguments, VpnSimulatorSettings expected)
    {
        Assert.Equal(expected, VpnSimulatorSettings.From(arguments, environment: null));
    }

    /// <summary>
    /// Precedence goes key by key: with connect=3,auto=yes in the environment and connect=0.5 on
    /// the command line, connect becomes 0.5 and auto stays on. The 1.5 is the default connect
    /// delay, which an unreadable value leaves in place.
    /// </summary>
    [Theory]
    [InlineData("connect=3,auto=yes", new string[0], 3.0, true)]
    [InlineData("connect=3,auto=yes", new[] { "--vpn", "connect=0.5" }, 0.5, true)]
    [InlineData("", new[] { "--vpn", "auto=on" }, 1.5, true)]
    [InlineData("connect=oops", new string[0], 1.5, false)]
    public void The_environment_sets_what_the_command_line_does_not(string environment, string[] arguments, double connectSeconds, bool autoConnect)
    {
        var settings = VpnSimulatorSettings.From(arguments, environment);

        Assert.Equal(connectSeconds, settings.ConnectSeconds);
        Assert.Equal(autoConnect, settings.AutoConnect);
    }
}
