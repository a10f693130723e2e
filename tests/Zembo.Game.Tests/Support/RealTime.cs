using Zembo.Engine.Hosting;

namespace Zembo.Game.Tests.Support;

/// <summary>
/// Frame running for cases whose replies come over loopback on other threads: every wait is on a
/// condition, with a limit far above any real round trip so a loaded machine does not fail a case.
/// </summary>
public static class RealTime
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>Runs frames, each followed by a short sleep, until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <see cref="Limit"/>.</summary>
    public static void RunUntil(HeadlessHost host, Func<bool> done, string what, Func<string>? detail = null)
    {
        if (!TryRunUntil(host, done)) Assert.Fail($"{what} did not happen within {Limit.TotalSeconds:0} s{(detail is null ? "" : "; " + detail())}");
    }

    /// <summary>Like <see cref="RunUntil"/>, but reports the outcome instead of failing.</summary>
    public static bool TryRunUntil(HeadlessHost host, Func<bool> done)
    {
        var limit = DateTime.UtcNow + Limit;
        while (!done())
        {
            if (DateTime.UtcNow >= limit) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// Runs frames until every request started through <paramref name="http"/> has ended and a whole
    /// frame has passed with none open, so the callbacks have run and started nothing new.
    /// </summary>
    public static void RunUntilAnswered(HeadlessHost host, TrackedHttpPort http, string what)
    {
        var quietFrames = 0;
        RunUntil(host, () => (quietFrames = http.Pending == 0 ? quietFrames + 1 : 0) > 1, what, () => $"{http.Pending} of {http.Started} requests still open");
    }

    /// <summary>Runs frames in real time for <paramref name="seconds"/>.</summary>
    public static void RunFor(HeadlessHost host, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }
}
