/*
 * Tests the two ways the game vibrates a phone, with fakes in place of the platform.
 * VibrationHelper passes the current activity to a plug-in whose calls are recorded as text, while
 * Vibrator chooses by platform between the activity's system service, nothing, and the plain
 * device vibration. Both test classes register a fake player class in the constructor and remove
 * it in Dispose, because PluginHost is shared between tests. The fake activity hands out a fake
 * vibrator that notes the durations it receives.
 */
using Zembo.Engine.Bridge;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.State;

/// <summary>The phone's player class with its current activity, and the activity's system services.</summary>
internal sealed class FakePlayerClass : PluginClass
{
    /// <summary>
    /// Settable, so a test can change the activity between calls or take it away with null.
    /// </summary>
    public FakeActivity? currentActivity { get; set; } = new("activity-1");
}

internal sealed class FakeActivity(string name) : PluginObject
{
    public readonly FakeSystemVibrator Vibrator = new();
    public int ServiceRequests;

    public PluginObject? getSystemService(string service)
    {
        // Counted before the name is looked at, so a request for an unknown service shows up too.
        ServiceRequests++;
        return service == "vibrator" ? Vibrator : null;
    }

    /// <summary>
    /// This name is what appears in the recorded plug-in calls and tells one activity from another.
    /// </summary>
    public override string ToString() => name;
}

internal sealed class FakeSystemVibrator : PluginObject
{
    public readonly List<long> Vibrations = [];

    /// <summary>
    /// Notes the length instead of vibrating, so the list gives both the number and the order of
    /// the calls.
    /// </summary>
    public void vibrate(long milliseconds) => Vibrations.Add(milliseconds);
}

public sealed class VibrationHelperTests : GameTest
{
    private readonly FakePlayerClass _player = new();

    public VibrationHelperTests()
    {
        PluginHost.Register(PlayerActivity.PlayerClass, _player);
    }

    public override void Dispose()
    {
        PluginHost.Unregister(PlayerActivity.PlayerClass);
        base.Dispose();
    }

    /// <summary>
    /// Pairs an operation with the call text it must produce. The 5,000,000,000 ms exceed
    /// int.MaxValue (2,147,483,647) and show that the duration stays a long all the way; 1 and 255
    /// are the ends of the amplitude range.
    /// </summary>
    public static TheoryData<Action, string> Operations => new()
    {
        { () => VibrationHelper.VibrateClick(100), "ClickEffectVibrate activity-1 100" },
        { () => VibrationHelper.VibrateDoubleClick(120), "DoubleClickEffectVibrate activity-1 120" },
        { () => VibrationHelper.VibrateHeavyClick(5_000_000_000), "HeavyClickEffectVibrate activity-1 5000000000" },
        { () => VibrationHelper.VibrateTick(30), "TickEffectVibrate activity-1 30" },
        { () => VibrationHelper.VibrateWithAmplitude(100, 1), "AmplitudeVibrate activity-1 100 1" },
        { () => VibrationHelper.VibrateWithAmplitude(100, 255), "AmplitudeVibrate activity-1 100 255" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_calls_its_plugin_method_with_the_activity_and_arguments(Action operation, string call)
    {
        operation();
        Assert.Equal([call], VibrationPlugin.Calls);
    }

    /// <summary>
    /// 0 and 256 lie just outside the two ends of the permitted range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(-5)]
    public void An_amplitude_outside_1_to_255_fails_with_the_value_in_the_text_and_sends_nothing(int amplitude)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => VibrationHelper.VibrateWithAmplitude(100, amplitude));
        // The whole message is compared. .NET appends the parameter name to it when one is given,
        // so the exception must carry the text alone.
        Assert.Equal($"amplitude must be between 1 and 255. input value is: {amplitude}", e.Message);
        Assert.Empty(VibrationPlugin.Calls);
        // The plug-in object is made before the check.
        Assert.Single(VibrationPlugin.Made);
    }

    [Fact]
    public void The_plugin_object_is_made_on_the_first_call_and_reused()
    {
        // Nothing has been made before the first vibration, so the plug-in is not needed until
        // then.
        Assert.Empty(VibrationPlugin.Made);
        VibrationHelper.VibrateClick(100);
        VibrationHelper.VibrateTick(10);
        VibrationHelper.VibrateWithAmplitude(20, 7);

        var made = Assert.Single(VibrationPlugin.Made);
        // The three calls ran on one object, even though they use different operations.
        Assert.Equal(3, made.Calls.Count);
    }

    [Fact]
    public void The_activity_is_read_afresh_on_every_call()
    {
        VibrationHelper.VibrateClick(1);
        _player.currentActivity = new FakeActivity("activity-2");
        VibrationHelper.VibrateClick(2);
        // A missing activity is no error on this path: the plug-in is still called and its record
        // shows no-activity.
        _player.currentActivity = null;
        VibrationHelper.VibrateClick(3);

        Assert.Equal(["ClickEffectVibrate activity-1 1", "ClickEffectVibrate activity-2 2", "ClickEffectVibrate no-activity 3"], VibrationPlugin.Calls);
    }

    [Fact]
    public void Without_the_plugin_class_the_failure_reaches_the_caller_and_a_later_plugin_is_still_used()
    {
        // With the class gone the first call fails while making the plug-in object. That failure
        // must not be remembered, or the call after registering would fail too.
        PluginHost.Unregister(VibrationHelper.PluginClassName);
        Assert.Throws<PluginException>(() => VibrationHelper.VibrateClick(100));

        PluginHost.Register(VibrationHelper.PluginClassName, VibrationPlugin);
        VibrationHelper.VibrateClick(100);
        Assert.Single(VibrationPlugin.Calls);
    }

    [Fact]
    public void The_test_screen_buttons_play_their_patterns_for_their_durations()
    {
        Host.World.LoadSceneNow("TestVibration");
        var screen = Host.World.FindObjectOfType<TestVibration>()!;
        // The order of the clicks, which has to match the order of the expected calls below.
        Button[] buttons =
        [
            screen.ClickButton!, screen.DoubleClickButton!, screen.HeavyClickButton!, screen.TickButton!,
            screen.MinAmplitudeButton!, screen.MaxAmplitudeButton!, screen.CustomAmplitudeButton!,
        ];
        Host.Step();
        foreach (var b in buttons)
        {
            // Clicks go to the centre of the button as the scene places it, so the layout may
            // change without breaking the test.
            var centre = b.Transform.WorldPosition;
            Host.Click(new System.Numerics.Vector2(centre.X, centre.Y));
        }

        // Durations are read from the screen and may be retuned freely; the amplitudes 1, 255 and
        // 120 are pinned.
        Assert.Equal(
        [
            $"ClickEffectVibrate activity-1 {screen.ClickMilliseconds}",
            $"DoubleClickEffectVibrate activity-1 {screen.DoubleClickMilliseconds}",
            $"HeavyClickEffectVibrate activity-1 {screen.HeavyClickMilliseconds}",
            $"TickEffectVibrate activity-1 {screen.TickMilliseconds}",
            $"AmplitudeVibrate activity-1 {screen.MinAmplitudeMilliseconds} 1",
            $"AmplitudeVibrate activity-1 {screen.MaxAmplitudeMilliseconds} 255",
            $"AmplitudeVibrate activity-1 {screen.CustomAmplitudeMilliseconds} 120",
        ], VibrationPlugin.Calls);
    }
}

public sealed class VibratorTests : GameTest
{
    private readonly FakePlayerClass _player = new();
    private int _deviceVibrations;

    public VibratorTests()
    {
        PluginHost.Register(PlayerActivity.PlayerClass, _player);
        // Counts the plain device vibrations, which makes it visible when a platform takes this
        // path by mistake.
        Handheld.Device = () => _deviceVibrations++;
    }

    public override void Dispose()
    {
        PluginHost.Unregister(PlayerActivity.PlayerClass);
        base.Dispose();
    }

    [Fact]
    public void On_android_it_asks_the_activity_for_the_vibrator_once_and_vibrates_for_the_length()
    {
        // Set before the first use of Vibrator.Instance, so that it sees the platform from the
        // start.
        AppPlatform.IsAndroid = true;
        var activity = _player.currentActivity!;
        Vibrator.Instance.Vibrate(Vibration.LONG);
        Vibrator.Instance.Vibrate(Vibration.SHORT);
        Vibrator.Instance.Vibrate(42L);

        Assert.Equal([500L, 100L, 42L], activity.Vibrator.Vibrations);
        // Three vibrations but one request, so the system vibrator is kept after it has been
        // fetched.
        Assert.Equal(1, activity.ServiceRequests);
        Assert.Equal(0, _deviceVibrations);
    }

    [Fact]
    public void On_android_without_an_activity_the_failure_reaches_the_caller()
    {
        AppPlatform.IsAndroid = true;
        _player.currentActivity = null;
        // Unlike VibrationHelper, which carries on without an activity, this path needs one to get
        // the service, and the exception must not be swallowed.
        Assert.Throws<PluginException>(() => Vibrator.Instance.Vibrate(Vibration.MEDIUM));
    }

    [Fact]
    public void On_ios_nothing_vibrates()
    {
        AppPlatform.IsIOS = true;
        Vibrator.Instance.Vibrate(Vibration.VERY_LONG);
        Assert.Equal(0, _deviceVibrations);
        // Checks the other route too: on iOS neither the plain vibration nor the activity's
        // service is used.
        Assert.Equal(0, _player.currentActivity!.ServiceRequests);
    }

    [Fact]
    public void Elsewhere_the_plain_device_vibration_runs_whatever_the_length()
    {
        // Neither platform flag is set, so the call falls to the plain device vibration, which
        // takes no length.
        Vibrator.Instance.Vibrate(Vibration.SHORT);
        Vibrator.Instance.Vibrate(Vibration.VERY_LONG);
        Assert.Equal(2, _deviceVibrations);
        Assert.Equal(0, _player.currentActivity!.ServiceRequests);
    }

    /// <summary>
    /// Fixes the milliseconds behind each enum value, as seen by the Android system vibrator.
    /// </summary>
    [Theory]
    [InlineData(Vibration.SHORT, 100)]
    [InlineData(Vibration.MEDIUM, 250)]
    [InlineData(Vibration.LONG, 500)]
    [InlineData(Vibration.VERY_LONG, 1000)]
    public void Each_length_is_its_milliseconds(Vibration vibration, long milliseconds)
    {
        AppPlatform.IsAndroid = true;
        Vibrator.Instance.Vibrate(vibration);
        Assert.Equal([milliseconds], _player.currentActivity!.Vibrator.Vibrations);
    }
}
