/*
 * Starts the built bench as a separate process, sends it SIGTERM while it works, and checks its
 * exit code, its leftovers and the load generator it started. BenchRun wraps the process: it
 * gathers both output streams in the background, waits for a given text, finds children through
 * /proc and kills what is left on disposal. The bench's temporary files are directed into the
 * case's own folder, so an empty folder afterwards shows that it cleaned up.
 */
using System.Diagnostics;
using System.Text;
using Zembo.Desktop.Tests.Window;

namespace Zembo.Desktop.Tests.Bench;

/// <summary>The bench process stopped from outside with SIGTERM, as a shared machine's user or a time limit stops it.</summary>
public sealed class BenchStopTests : IDisposable
{
    /// <summary>
    /// Upper limit for the bench to get going; the waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private readonly string _temp = Directory.CreateTempSubdirectory("zembo-bench-stop-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [LinuxFact]
    public void Sigterm_stops_a_server_bench_mid_measurement_disposing_its_server_and_removing_its_data()
    {
        using var bench = new BenchRun(_temp, "server-load", "4", "600");
        // The signal must not be sent before this text appears, or the case would only test a stop
        // during startup.
        Assert.True(bench.WaitForOutput("workers 4", Patience), "the bench did not start measuring:\n" + bench.Output);
        Thread.Sleep(500); // inside the first scenario

        bench.Terminate();

        // 143 is 128 + 15, the usual exit code for SIGTERM, whose number is 15. A bench still
        // running after the limit gives null and fails here as well.
        Assert.Equal(143, bench.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("stopped before the end", bench.Output);
        // The server's SQLite folder lived in the bench's temporary folder; nothing of it stays.
        Assert.Empty(Directory.GetFileSystemEntries(_temp));
    }

    [WrkFact]
    public void Sigterm_ends_the_load_generator_the_bench_started_and_the_bench_with_it()
    {
        using var bench = new BenchRun(_temp, "server-ratios", "30", "64", "5", "64", "1000", "10");
        int[] wrk = [];
        // The lambda stores each snapshot, so the ids checked after the stop are those of
        // processes seen running.
        Assert.True(SpinWait.SpinUntil(() => (wrk = bench.Children("wrk")).Length > 0, Patience), "wrk did not start:\n" + bench.Output);

        bench.Terminate();

        Assert.Equal(143, bench.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.All(wrk, pid => Assert.False(Alive(pid), $"wrk {pid} outlived the bench"));
        Assert.Empty(Directory.GetFileSystemEntries(_temp));
    }

    /// <summary>
    /// A process that has ended but was not yet reaped by its parent still has a stat file, with
    /// state Z after the name's closing bracket. It counts as dead.
    /// </summary>
    private static bool Alive(int pid) => File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);

    /// <summary>The bench's own build, run with its temporary files in a folder of the test's.</summary>
    private sealed class BenchRun : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();

        public BenchRun(string temp, params string[] arguments)
        {
            // Redirected streams and a changed environment both require UseShellExecute to be off.
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(BenchAssembly());
            foreach (var a in arguments) info.ArgumentList.Add(a);
            // On Linux .NET takes its temporary folder from TMPDIR.
            info.Environment["TMPDIR"] = temp;
            _process = Process.Start(info)!;
            // Handlers are attached before reading begins so that no line is lost. Both streams
            // are drained, as a full pipe would stall the bench.
            _process.OutputDataReceived += (_, e) => Collect(e.Data);
            _process.ErrorDataReceived += (_, e) => Collect(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Output
        {
            // The handlers append from other threads and StringBuilder is not thread-safe, so
            // reads take the same lock as Collect.
            get { lock (_output) return _output.ToString(); }
        }

        /// <summary>
        /// Gives up early when the bench exits, and then returns false even if the text was
        /// printed: callers need it still running.
        /// </summary>
        public bool WaitForOutput(string text, TimeSpan limit) =>
            SpinWait.SpinUntil(() => Output.Contains(text, StringComparison.Ordinal) || _process.HasExited, limit) && !_process.HasExited;

        /// <summary>The bench's child processes named <paramref name="name"/>.</summary>
        public int[] Children(string name) =>
            Directory.EnumerateDirectories("/proc")
                .Select(d => int.TryParse(Path.GetFileName(d), out var pid) ? pid : 0)
                .Where(pid => pid > 0 && Stat(pid) is { } s && s.Name == name && s.Parent == _process.Id)
                .ToArray();

        /// <summary>
        /// Returns null for a process that vanished between the listing and the read, or that may
        /// not be read; Children then leaves it out.
        /// </summary>
        private static (string Name, int Parent)? Stat(int pid)
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                var open = stat.IndexOf('(');
                // The name may itself contain brackets or spaces, so it runs from the first
                // opening bracket to the last closing one.
                var close = stat.LastIndexOf(')');
                // For "12 (wrk) S 7 ..." the fields after the name are "S", "7" and so on, so
                // index 1 is the parent's id.
                var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return (stat[(open + 1)..close], int.Parse(fields[1]));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
        }

        /// <summary>
        /// Process.Kill would send SIGKILL on Linux, which gives the bench no chance to clean up.
        /// </summary>
        public void Terminate() => Zembo.Testing.Signals.Send(_process.Id, "TERM");

        public int? WaitForExit(TimeSpan limit)
        {
            if (!_process.WaitForExit(limit)) return null;
            // The overload with a limit can return before the redirected output has been fully
            // delivered; this one waits for its end, so Output is complete afterwards.
            _process.WaitForExit();
            return _process.ExitCode;
        }

        public void Dispose()
        {
            // Reached with a live process when an assertion failed. The whole tree is killed so
            // that no child outlives the test.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        private void Collect(string? line)
        {
            // A null line marks the end of a stream.
            if (line == null) return;
            lock (_output) _output.AppendLine(line);
        }

        // Built beside this test project (same configuration), as the project reference asks.
        private static string BenchAssembly()
        {
            // The test's output folder ends in bin, configuration, framework; the last two names
            // are reused to find the bench built the same way.
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var framework = here.Name;
            var configuration = here.Parent!.Name;
            for (var dir = here; dir != null; dir = dir.Parent)
            {
                var bench = Path.Combine(dir.FullName, "bench", "Zembo.Bench", "bin", configuration, framework, "Zembo.Bench.dll");
                // The first folder holding Zembo.sln ends the search, whether or not the bench is
                // found below it.
                if (File.Exists(Path.Combine(dir.FullName, "Zembo.sln"))) return File.Exists(bench) ? bench : throw new FileNotFoundException("the bench is not built", bench);
            }
            throw new InvalidOperationException("no Zembo.sln above " + AppContext.BaseDirectory);
        }
    }
}

/// <summary>A test that needs wrk, the load generator the server benches drive; skipped where it is not installed.</summary>
public sealed class WrkFactAttribute : FactAttribute
{
    public WrkFactAttribute()
    {
        // xUnit skips a case whose attribute has Skip set. Only these two paths count, so wrk
        // installed elsewhere leaves the case skipped.
        if (!OperatingSystem.IsLinux() || !new[] { "/usr/bin/wrk", "/usr/local/bin/wrk" }.Any(File.Exists))
            Skip = "needs Linux with wrk (apt install wrk; CI installs it)";
    }
}
