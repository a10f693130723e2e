/*
 * Checks the network answer and the advertising id that Utility gives to the game. The id takes
 * two steps through the plugin bridge: the player class yields the current activity, and the
 * client class is asked for an info object with it. Fakes for both are registered with PluginHost,
 * whose registrations are shared between tests, so Dispose removes them.
 */
using Zembo.Engine.Bridge;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.App;

/// <summary>The platform's advertising-id client as the bridge shows it.</summary>
internal sealed class FakeAdvertisingIdClient(Func<object?, PluginObject?> getInfo) : PluginClass
{
    /// <summary>
    /// The lower-case member names in these fakes mirror those of the Android API they stand in
    /// for.
    /// </summary>
    public PluginObject? getAdvertisingIdInfo(object? activity) => getInfo(activity);
}

internal sealed class FakeAdInfo(string? id) : PluginObject
{
    public string? getId() => id;
}

internal sealed class PlayerWithActivity : PluginClass
{
    public object? currentActivity { get; set; }
}

internal sealed class ActivityStub : PluginObject;

public sealed class UtilityTests : GameTest
{
    private readonly ActivityStub _activity = new();

    public UtilityTests()
    {
        // Every test gets an activity, but no client class. Tests that need one call UseClient,
        // and the missing-class test relies on its absence.
        PluginHost.Register(PlayerActivity.PlayerClass, new PlayerWithActivity { currentActivity = _activity });
    }

    public override void Dispose()
    {
        PluginHost.Unregister(PlayerActivity.PlayerClass);
        // Also runs after tests that registered no client.
        PluginHost.Unregister(Utility.AdvertisingIdClientClass);
        base.Dispose();
    }

    private void UseClient(Func<object?, PluginObject?> getInfo) =>
        PluginHost.Register(Utility.AdvertisingIdClientClass, new FakeAdvertisingIdClient(getInfo));

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_network_check_is_the_device_reachability(bool reachable, bool expected)
    {
        Ports.Network = new ManualNetworkReachability(reachable);
        Assert.Equal(expected, Utility.CheckIsNetWork());
    }

    [Fact]
    public void Off_android_there_is_no_advertising_id()
    {
        // A working client is registered, so the null below must come from the platform check. Off
        // Android the answer is null, while a failed lookup on Android gives the text "none".
        UseClient(_ => new FakeAdInfo("id-1"));
        Assert.Null(Utility.GetAdvertisingID());
    }

    /// <summary>
    /// An empty id and a null id both count as no id and become "none".
    /// </summary>
    [Theory]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", "38400000-8cf0-11bd-b23e-10b96e40000d")]
    [InlineData("", "none")]
    [InlineData(null, "none")]
    public void On_android_the_id_comes_from_the_client_for_the_current_activity(string? id, string expected)
    {
        AppPlatform.IsAndroid = true;
        // Records the argument the client receives, to prove that the registered activity is
        // passed through unchanged.
        object? askedWith = null;
        UseClient(a =>
        {
            askedWith = a;
            return new FakeAdInfo(id);
        });

        Assert.Equal(expected, Utility.GetAdvertisingID());
        Assert.Same(_activity, askedWith);
    }

    [Fact]
    public void On_android_no_info_object_gives_none()
    {
        AppPlatform.IsAndroid = true;
        UseClient(_ => null);
        Assert.Equal("none", Utility.GetAdvertisingID());
    }

    [Fact]
    public void A_failing_client_gives_none_with_an_error_in_the_log()
    {
        AppPlatform.IsAndroid = true;
        // The exception must not reach the caller: it ends up as "none" plus a log entry that
        // carries its message.
        UseClient(_ => throw new InvalidOperationException("play services missing"));
        using var log = new LogCapture();

        Assert.Equal("none", Utility.GetAdvertisingID());
        Assert.Contains(log.Errors, e => e.Contains("play services missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_client_class_gives_none_with_an_error_in_the_log()
    {
        AppPlatform.IsAndroid = true;
        using var log = new LogCapture();
        Assert.Equal("none", Utility.GetAdvertisingID());
        // The missing class must be reported exactly once, not again at each later step of the
        // lookup.
        Assert.Single(log.Errors);
    }
}
