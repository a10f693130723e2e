using Zembo.Engine.Bridge;

namespace Zembo.Game.Tests.Vpn;

/// <summary>The plug-in's class as the bridge sees it: a static "instance" that may be empty, and the toast call.</summary>
internal sealed class FakeShadowsocksClass : PluginClass
{
    public FakeShadowsocksPlugin? instance { get; set; }

    public List<string> Toasts { get; } = [];

    public void showToast(string text) => Toasts.Add(text);
}

/// <summary>The attribution-event class of the plug-in; remembers every name and token it is given.</summary>
internal sealed class FakeEventClass : PluginClass
{
    public List<(string Name, string Token)> Pairs { get; } = [];

    public void setNameValue(string name, string value) => Pairs.Add((name, value));
}

/// <summary>
/// A plug-in instance that records what the game asks of it and reports states and traffic from
/// threads of its own, as the real plug-in does.
/// </summary>
internal sealed class FakeShadowsocksPlugin : PluginObject
{
    public List<PluginProxy> StateListeners { get; } = [];
    public PluginProxy? Listener { get; private set; }
    public PluginProxy? Dialog { get; private set; }
    public List<string> Calls { get; } = [];
    public object? PermissionActivity { get; private set; }
    public bool Permission { get; set; }
    public int State { get; set; }
    public long? BandwidthTimeout { get; private set; }

    public void addOnStateListener(PluginProxy listener) { Calls.Add(nameof(addOnStateListener)); StateListeners.Add(listener); }
    public void setShadowsocksListener(PluginProxy listener) { Calls.Add(nameof(setShadowsocksListener)); Listener = listener; }
    public void toggle() => Calls.Add(nameof(toggle));
    public void testConnection() => Calls.Add(nameof(testConnection));
    public void startVPN() => Calls.Add(nameof(startVPN));
    public void stopVPN() => Calls.Add(nameof(stopVPN));
    public void startConnectAidl() => Calls.Add(nameof(startConnectAidl));
    public void requestDialog(PluginProxy listener) { Calls.Add(nameof(requestDialog)); Dialog = listener; }
    public int getStateValue() { Calls.Add(nameof(getStateValue)); return State; }
    public void setBandwidthTimeout(long timeout) { Calls.Add(nameof(setBandwidthTimeout)); BandwidthTimeout = timeout; }

    public bool hasPermission(PluginObject activity)
    {
        Calls.Add(nameof(hasPermission));
        PermissionActivity = activity;
        return Permission;
    }

    /// <summary>Reports each state to every listener from one plug-in thread, and returns once it has.</summary>
    public void ReportStatesFromPluginThread(params int[] states) => OnPluginThread(() =>
    {
        foreach (var s in states)
        {
            foreach (var l in StateListeners) l.Invoke("onChanged", s);
            Listener?.Invoke("onStateChanged", s);
        }
    });

    public static void OnPluginThread(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "fake VPN plug-in" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the plug-in thread did not finish");
        if (failure != null) throw new Xunit.Sdk.XunitException($"plug-in thread failed: {failure}");
    }
}

/// <summary>The engine's player class with its current activity (absent on the desktop).</summary>
internal sealed class FakePlayerClass : PluginClass
{
    public FakeActivity? currentActivity { get; set; }
}

internal sealed class FakeActivity : PluginObject;
