using Zembo.Engine.Bridge;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>
/// The plug-in's single instance: a simulated tunnel that takes the plug-in's calls and reports its
/// states, traffic and service binding to the game's listeners from its own service thread, with
/// the delays of <see cref="VpnSimulatorSettings"/>. Calls return at once; the work happens on the
/// service thread, which alone changes the tunnel's state.
/// </summary>
public sealed partial class ShadowsocksTunnel : PluginObject, IDisposable
{
    public const int Idle = 0, Connecting = 1, Connected = 2, Stopping = 3, Stopped = 4;

    private readonly World _world;
    private readonly Event _events;
    private readonly VpnSimulatorSettings _settings;
    private readonly VpnServiceThread _service = new("VPN service");
    private readonly object _listenerGate = new();
    private readonly List<PluginProxy> _stateListeners = [];
    private volatile PluginProxy? _listener;
    private volatile int _state;
    private volatile bool _permission;
    private long _bandwidthTimeoutMs;

    public ShadowsocksTunnel(World world, Event events, VpnSimulatorSettings settings)
    {
        _world = world;
        _events = events;
        _settings = settings;
    }

    /// <summary>The thread every listener call comes from.</summary>
    public int ServiceThreadId => _service.ManagedThreadId;

    public void addOnStateListener(PluginProxy listener)
    {
        lock (_listenerGate) _stateListeners.Add(listener);
    }

    public void setShadowsocksListener(PluginProxy listener) => _listener = listener;

    public void toggle() => _service.Post(() =>
    {
        if (_state is Connecting or Connected) BeginStop(automatic: false);
        else if (_state is Idle or Stopped) BeginStart(automatic: false);
        else Log.Info("VPN plug-in: toggle ignored while the tunnel is stopping");
    });

    public void startVPN() => _service.Post(() =>
    {
        if (_state is Idle or Stopped) BeginStart(automatic: false);
    });

    public void stopVPN() => _service.Post(() =>
    {
        if (_state is Connecting or Connected) BeginStop(automatic: false);
    });

    public void testConnection() => _service.Schedule(Seconds(_settings.TestSeconds), () =>
    {
        var message = _state == Connected
            ? $"Connection test: {Random.Shared.Next(40, 180)} ms"
            : "Connection test failed: the VPN is not connected";
        Log.Info($"VPN plug-in: {message}");
        ShowToast(message);
    });

    public bool hasPermission(object? activity) => _permission;

    public int getStateValue() => _state;

    /// <summary>Disconnects by itself this many milliseconds after connecting (0 or less: never); applies to a running connection too.</summary>
    public void setBandwidthTimeout(long timeout)
    {
        Interlocked.Exchange(ref _bandwidthTimeoutMs, timeout);
        _service.Post(() =>
        {
            if (_state == Connected) ArmBandwidthTimeout();
        });
    }

    /// <summary>Binds to the VPN service; the binding is reported to the tunnel listener, and with auto-connect on the tunnel then starts by itself.</summary>
    public void startConnectAidl() => _service.Schedule(Seconds(_settings.BindSeconds), () =>
    {
        if (_bound) return;
        _bound = true;
        NotifyListener("onAidlServiceConnected");
        if (_settings.AutoConnect && _state is Idle or Stopped) BeginStart(automatic: true);
    });

    /// <summary>Shows the plug-in's dialog on the main thread; closing it tells <paramref name="listener"/> from the service thread.</summary>
    public void requestDialog(PluginProxy listener) => _world.MainThread.Post(() =>
    {
        VpnDialog.Show(_world,
            onConnect: () =>
            {
                _events.Report("dialogClick");
                startVPN();
            },
            onClosed: () => _service.Post(() => Invoke(listener, "onDismiss")));
        _events.Report("dialogView");
    });

    /// <summary>Ends the service thread; a bound service reports its disconnection first.</summary>
    public void Dispose() => _service.Close(() =>
    {
        if (!_bound) return;
        _bound = false;
        NotifyListener("onAidlServiceDisconnected");
    });

    private void ShowToast(string message) => ShadowsocksApp.ShowToast(_world, message, _settings);

    private static TimeSpan Seconds(double seconds) => TimeSpan.FromSeconds(seconds);
}
