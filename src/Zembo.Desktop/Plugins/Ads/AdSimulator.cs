using Zembo.Desktop.Ui;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Ads;

/// <summary>
/// A local ad-mediation SDK for the desktop: the same operations and events as the phone's, with
/// initialisation and loads that complete after a delay, fill and failures chosen by
/// <see cref="AdSimulatorSettings"/>, a rewarded video drawn as a full-window overlay with a
/// countdown, and banners drawn at their screen position. It lives on a canvas object of its own
/// that survives scene loads and ticks on unscaled time, so a paused game does not stall its ads.
/// Everything runs on the main thread.
/// </summary>
public sealed partial class AdSimulator : IAdNetwork
{
    /// <summary>Drawn over every game canvas.</summary>
    public const int CanvasSortingOrder = 30000;

    public const string NetworkName = "DesktopSimulator";

    private readonly World _world;
    private readonly Random _random;
    private readonly List<ScheduledJob> _jobs = [];
    private readonly HashSet<string> _loading = [];
    private readonly Dictionary<string, AdInfo> _readyInterstitials = [];
    private readonly Dictionary<string, AdInfo> _readyRewarded = [];
    private SceneObject? _root;
    private bool _initStarted;
    private long _jobOrder;

    public AdSimulator(World world, AdSimulatorSettings settings)
    {
        _world = world;
        Settings = settings;
        _random = settings.Seed is { } seed ? new Random(seed) : new Random();
    }

    public AdSimulatorSettings Settings { get; }

    public SdkEvent<AdSdkConfiguration> SdkInitialized { get; } = new();
    public AdFormatEvents Banner { get; } = new("BANNER");
    public AdFormatEvents MRec { get; } = new("MREC");
    public AdFormatEvents Interstitial { get; } = new("INTER");
    public AdFormatEvents Rewarded { get; } = new("REWARDED");

    public bool IsInitialized { get; private set; }

    /// <summary>Seconds of unscaled time the simulator has run.</summary>
    public double Now { get; private set; }

    /// <summary>The canvas object everything the simulator shows is drawn on.</summary>
    public SceneObject Root => _root is { IsDestroyed: false } ? _root : _root = CreateRoot();

    public void SetSdkKey(string sdkKey) =>
        Log.Info(string.IsNullOrEmpty(sdkKey) ? "ad simulator: no SDK key was given" : "ad simulator: SDK key received");

    public void InitializeSdk(IReadOnlyList<string>? adUnitIds = null)
    {
        if (_initStarted) return;
        _initStarted = true;
        _ = Root;
        if ((Settings.Fail & AdFailures.Init) != 0)
        {
            Log.Warning("ad simulator: initialisation will never complete (--ads fail=init)");
            return;
        }
        After(Settings.InitSeconds, needsInit: false, () =>
        {
            IsInitialized = true;
            Log.Info("ad simulator: initialised");
            SdkInitialized.Invoke(new AdSdkConfiguration(true, "ZZ"));
        });
    }

    public void LoadInterstitial(string adUnitId) =>
        StartLoad(Interstitial, AdFailures.Interstitial, adUnitId, info => _readyInterstitials[adUnitId] = info);

    public bool IsInterstitialReady(string adUnitId) => _readyInterstitials.ContainsKey(adUnitId);

    public void LoadRewardedAd(string adUnitId) =>
        StartLoad(Rewarded, AdFailures.Rewarded, adUnitId, info => _readyRewarded[adUnitId] = info);

    public bool IsRewardedAdReady(string adUnitId) => _readyRewarded.ContainsKey(adUnitId);

    /// <summary>Runs the jobs that are due; the driver component calls it every frame.</summary>
    internal void Tick(double deltaSeconds)
    {
        Now += deltaSeconds;
        while (NextDueJob() is { } job)
        {
            _jobs.Remove(job);
            try { job.Action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private ScheduledJob? NextDueJob()
    {
        ScheduledJob? next = null;
        foreach (var j in _jobs)
        {
            if (j.Due > Now || (j.NeedsInit && !IsInitialized)) continue;
            if (next == null || j.Due < next.Due || (j.Due == next.Due && j.Order < next.Order)) next = j;
        }
        return next;
    }

    /// <summary>Runs <paramref name="action"/> on a later tick; a job that needs the SDK waits for its initialisation too.</summary>
    private void After(double seconds, bool needsInit, Action action)
    {
        _ = Root;
        _jobs.Add(new ScheduledJob(Now + seconds, needsInit, _jobOrder++, action));
    }

    private void After(double seconds, Action action) => After(seconds, needsInit: true, action);

    /// <param name="loadKey">What a second request joins while a load is under way; by default the format and unit.</param>
    private void StartLoad(AdFormatEvents events, AdFailures format, string adUnitId, Action<AdInfo> onFilled, Func<bool>? stillWanted = null, string? loadKey = null)
    {
        var key = loadKey ?? events.Format + "/" + adUnitId;
        if (!_loading.Add(key)) return;

        if (Settings.LatencySeconds > Settings.TimeoutSeconds)
        {
            After(Settings.TimeoutSeconds, () => FinishLoad(key, stillWanted, () =>
                events.LoadFailed.Invoke(adUnitId, new AdErrorInfo(AdErrorCodes.NetworkTimeout, "Network timeout"))));
            return;
        }

        After(Settings.LatencySeconds, () => FinishLoad(key, stillWanted, () =>
        {
            if ((Settings.Fail & format) != 0)
            {
                events.LoadFailed.Invoke(adUnitId, new AdErrorInfo(AdErrorCodes.Unspecified, $"Simulated failure (--ads fail={format.ToString().ToLowerInvariant()})"));
            }
            else if (_random.NextDouble() >= Settings.FillRate)
            {
                events.LoadFailed.Invoke(adUnitId, new AdErrorInfo(AdErrorCodes.NoFill, "No Fill"));
            }
            else
            {
                var info = new AdInfo(adUnitId, events.Format, NetworkName, null, MadeUpRevenue(events));
                onFilled(info);
                events.Loaded.Invoke(adUnitId, info);
            }
        }));
    }

    private void FinishLoad(string key, Func<bool>? stillWanted, Action report)
    {
        _loading.Remove(key);
        if (stillWanted == null || stillWanted()) report();
    }

    // Full-screen formats earn more per impression than banners, as on a real network.
    private double MadeUpRevenue(AdFormatEvents events)
    {
        var (low, high) = events == Rewarded ? (0.008, 0.03) : events == Interstitial ? (0.004, 0.015) : (0.0003, 0.002);
        return Math.Round(low + _random.NextDouble() * (high - low), 6);
    }

    private void ReportRevenue(AdFormatEvents events, string adUnitId, AdInfo info)
    {
        Log.Info($"ad simulator: {events.Format} {adUnitId} revenue {info.Revenue:0.000000} USD");
        events.RevenuePaid.Invoke(adUnitId, info);
    }

    private SceneObject CreateRoot()
    {
        var root = UiBuilder.Canvas(_world, "AdSimulator", CanvasSortingOrder).SceneObject;
        root.KeepAcrossScenes = true;
        root.AddComponent<AdSimulatorDriver>().Simulator = this;
        return root;
    }

    private sealed record ScheduledJob(double Due, bool NeedsInit, long Order, Action Action);
}
