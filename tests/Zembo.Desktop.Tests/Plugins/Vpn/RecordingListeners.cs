/*
 * Supplies listeners that the VPN tests hand to the plug-in in place of the game's own. Each
 * callback passes its name and arguments to Record, which stores them in one locked list. Tests
 * wait with WaitFor and then read the calls back through Calls, Of or the typed properties.
 */
using Zembo.Engine.Bridge;

namespace Zembo.Desktop.Tests.Plugins.Vpn;

/// <summary>What one listener call looked like: the method, its arguments and the thread it came on.</summary>
internal sealed record ListenerCall(string Method, object?[] Args, int ThreadId);

/// <summary>Game-side listeners that write down every call the plug-in makes, from whatever thread.</summary>
internal abstract class RecordingProxy(string interfaceName) : PluginProxy(interfaceName)
{
    private readonly List<ListenerCall> _calls = [];

    public IReadOnlyList<ListenerCall> Calls
    {
        // Returns a copy, so a test can go through it while the plug-in adds more calls.
        get { lock (_calls) return _calls.ToArray(); }
    }

    protected void Record(string method, params object?[] args)
    {
        // The thread id is read on the calling thread, which lets a test check where the plug-in
        // made the call.
        lock (_calls) _calls.Add(new ListenerCall(method, args, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// Every use takes a new snapshot, so two reads in a row may differ while calls still come in.
    /// </summary>
    public IEnumerable<ListenerCall> Of(string method) => Calls.Where(c => c.Method == method);

    /// <summary>Waits (generously) until the calls satisfy <paramref name="condition"/>.</summary>
    public bool WaitFor(Func<IReadOnlyList<ListenerCall>, bool> condition) =>
        SpinWait.SpinUntil(() => condition(Calls), TimeSpan.FromSeconds(10));
}

internal sealed class StateRecorder() : RecordingProxy("OnStateListener")
{
    public void onChanged(int state) => Record(nameof(onChanged), state);

    public void onPermissionChanged(bool accept) => Record(nameof(onPermissionChanged), accept);

    /// <summary>
    /// Lists the states in order of arrival, with repeats kept.
    /// </summary>
    public int[] States => Of(nameof(onChanged)).Select(c => (int)c.Args[0]!).ToArray();
}

internal sealed class TunnelRecorder() : RecordingProxy("ShadowsocksListener")
{
    public void onStateChanged(int state) => Record(nameof(onStateChanged), state);

    public void onAidlServiceConnected() => Record(nameof(onAidlServiceConnected));

    public void onAidlServiceDisconnected() => Record(nameof(onAidlServiceDisconnected));

    public void trafficUpdated(long profileId, long txRate, long rxRate, long txTotal, long rxTotal) =>
        Record(nameof(trafficUpdated), profileId, txRate, rxRate, txTotal, rxTotal);

    /// <summary>
    /// Each row is profile id, sending rate, receiving rate, then the two totals. Cast unboxes the
    /// values, so the recorded arguments must all remain long; a boxed int would throw.
    /// </summary>
    public long[][] Traffic => Of(nameof(trafficUpdated)).Select(c => c.Args.Cast<long>().ToArray()).ToArray();
}

internal sealed class DialogRecorder() : RecordingProxy("OnDialogListener")
{
    public void onDismiss() => Record(nameof(onDismiss));
}
