/*
 * Drives the simulated tunnel from state to state with delayed steps on the service thread.
 * BeginStart leads, after a permission wait if needed, to Connect, whose delayed step enters
 * Connected, starts the repeating traffic report and arms the bandwidth time-out; that time-out
 * ends in BeginStop. The counters and flags here have no lock because they are touched only by
 * work running on that thread.
 */
using Zembo.Engine.Bridge;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Plugins.Vpn;

// The tunnel's life on the service thread: every start or stop opens a new session, and a timed
// step that finds its session over does nothing, so a quick toggle never lets a stale step through.
public sealed partial class ShadowsocksTunnel
{
    private int _session;
    /// <summary>
    /// Kept apart from _session because a changed time-out must outdate only the pending time-out,
    /// while the connection and its traffic reports go on.
    /// </summary>
    private int _timeoutArm;
    private bool _automatic;
    private bool _bound;
    private bool _everConnected;
    private long _txTotal;
    private long _rxTotal;

    private void BeginStart(bool automatic)
    {
        var session = ++_session;
        _automatic = automatic;
        if (_permission)
        {
            Connect(session);
            return;
        }
        Log.Info("VPN plug-in: asking the user for the VPN permission");
        // The state is still Idle or Stopped during this wait, so another toggle begins a new
        // start and outdates this one.
        _service.Schedule(Seconds(_settings.PermissionSeconds), () =>
        {
            if (session != _session) return;
            _permission = _settings.GrantPermission;
            NotifyStateListeners("onPermissionChanged", _permission);
            if (_permission) Connect(session);
            else ShowToast("VPN permission denied");
        });
    }

    private void Connect(int session)
    {
        _txTotal = _rxTotal = 0;
        SetState(Connecting);
        _service.Schedule(Seconds(_settings.ConnectSeconds), () =>
        {
            if (session != _session) return;
            SetState(Connected);
            if (!_everConnected)
            {
                _everConnected = true;
                _events.Report("firstConnected");
            }
            if (_automatic) _events.Report("autoConnected");
            ScheduleTraffic(session);
            ArmBandwidthTimeout();
        });
    }

    private void BeginStop(bool automatic)
    {
        // If a start took session 1, this takes 2, so a connect step still waiting with 1 returns
        // before it can set Connected.
        var session = ++_session;
        SetState(Stopping);
        _service.Schedule(Seconds(_settings.StopSeconds), () =>
        {
            if (session != _session) return;
            SetState(Stopped);
            if (automatic) _events.Report("autoDisconnected");
        });
    }

    private void ScheduleTraffic(int session) => _service.Schedule(Seconds(_settings.TrafficSeconds), () =>
    {
        if (session != _session || _state != Connected) return;
        var txRate = (long)Random.Shared.Next(1_000, 60_000);
        var rxRate = (long)Random.Shared.Next(5_000, 400_000);
        // Rates are per second: a rate of 10,000 with a step of 0.5 s adds 5,000 to the total.
        _txTotal += (long)(txRate * _settings.TrafficSeconds);
        _rxTotal += (long)(rxRate * _settings.TrafficSeconds);
        NotifyListener("trafficUpdated", _settings.ProfileId, txRate, rxRate, _txTotal, _rxTotal);
        ScheduleTraffic(session);
    });

    private void ArmBandwidthTimeout()
    {
        var timeout = Interlocked.Read(ref _bandwidthTimeoutMs);
        // Counted up before the zero check, so setting the time-out to 0 also cancels one already
        // pending.
        var arm = ++_timeoutArm;
        if (timeout <= 0) return;
        var session = _session;
        _service.Schedule(TimeSpan.FromMilliseconds(timeout), () =>
        {
            if (session != _session || arm != _timeoutArm || _state != Connected) return;
            Log.Info($"VPN plug-in: bandwidth time-out of {timeout} ms reached, disconnecting");
            BeginStop(automatic: true);
        });
    }

    private void SetState(int state)
    {
        // Stored before the listeners run, so one that calls getStateValue sees the new state.
        _state = state;
        Log.Info($"VPN plug-in: state {state}");
        NotifyStateListeners("onChanged", state);
        NotifyListener("onStateChanged", state);
    }

    private void NotifyStateListeners(string method, object argument)
    {
        PluginProxy[] listeners;
        // The copy lets listeners run outside the lock, so one may add another listener without
        // disturbing this loop.
        lock (_listenerGate) listeners = _stateListeners.ToArray();
        foreach (var l in listeners) Invoke(l, method, argument);
    }

    private void NotifyListener(string method, params object?[] args)
    {
        if (_listener is { } l) Invoke(l, method, args);
    }

    // A listener that throws must not stop the service from telling the others.
    private static void Invoke(PluginProxy listener, string method, params object?[] args)
    {
        try { listener.Invoke(method, args); }
        catch (Exception e) { Log.Error($"VPN plug-in: {listener.InterfaceName}.{method} failed: {e}"); }
    }
}
