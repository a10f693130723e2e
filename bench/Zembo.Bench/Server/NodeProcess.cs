using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zembo.Bench.Server;

/// <summary>
/// A standalone server node as its own process (the build beside this bench), so it can be pinned to cores and its
/// processor time read apart from the load generator's. Stopped with the bench (BenchStop ends its children).
/// </summary>
internal sealed partial class NodeProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NodeProcess(Process process, string folder, string rootUrl)
    {
        _process = process;
        _folder = folder;
        RootUrl = rootUrl;
    }

    /// <summary>"http://127.0.0.1:PORT/api/v1/".</summary>
    public string RootUrl { get; }

    public string Authority => new Uri(RootUrl).GetLeftPart(UriPartial.Authority) + "/";

    public string DataFolder => _folder;

    public int Id => _process.Id;

    public static async Task<NodeProcess> StartAsync(string name, IReadOnlyDictionary<string, string?> settings)
    {
        var folder = BenchStop.TemporaryFolder($"zembo-node-{name}-");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zembo.GameServer.dll"));
        info.ArgumentList.Add("--urls=http://127.0.0.1:0");
        info.ArgumentList.Add($"--Storage:DataDirectory={folder}");
        foreach (var (key, value) in settings) info.ArgumentList.Add($"--{key}={value}");
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server node did not start");
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is null) return;
            if (output.Count < 200) output.Enqueue(line.Data);
            if (Listening().Match(line.Data) is { Success: true } match) listening.TrySetResult(match.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null && output.Count < 200) output.Enqueue(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var done = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60), BenchStop.Token));
        if (done != listening.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"node {name} did not start:\n" + string.Join("\n", output));
        }
        return new NodeProcess(process, folder, listening.Task.Result.TrimEnd('/') + "/api/v1/");
    }

    /// <summary>Pins every thread of the node (and the threads it makes later) to <paramref name="cores"/>, a taskset list; null frees it.</summary>
    public Task PinAsync(string? cores) => Pin(_process.Id, cores);

    public static async Task Pin(int processId, string? cores)
    {
        var list = cores ?? $"0-{Environment.ProcessorCount - 1}";
        using var taskset = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", list, processId.ToString(CultureInfo.InvariantCulture)])
            { RedirectStandardOutput = true, RedirectStandardError = true }) ?? throw new InvalidOperationException("taskset did not start");
        await taskset.WaitForExitAsync();
        if (taskset.ExitCode != 0) throw new InvalidOperationException($"taskset could not pin {processId}: {await taskset.StandardError.ReadToEndAsync()}");
    }

    /// <summary>User and system time the node has used so far.</summary>
    public TimeSpan ProcessorTime => ProcessCpu.Of(_process.Id);

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                await _process.WaitForExitAsync();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}

/// <summary>Processor time of processes read from /proc: a node, or every process of a PostgreSQL cluster.</summary>
internal static class ProcessCpu
{
    private static readonly double TicksPerSecond = 100; // USER_HZ on Linux

    public static TimeSpan Of(int processId) => Ticks(processId, 11, 12);

    /// <summary>
    /// The postmaster and every process it started (backends, writers, WAL senders, autovacuum workers): those still
    /// running, and those that ended, whose time the postmaster collected when it waited for them.
    /// </summary>
    public static TimeSpan OfTree(int rootId)
    {
        var total = Ticks(rootId, 11, 12, 13, 14);
        foreach (var child in BenchStop.ChildrenOf(rootId)) total += Of(child);
        return total;
    }

    /// <summary>The sum of the given /proc/PID/stat fields (user, system, then the children's user and system time).</summary>
    private static TimeSpan Ticks(int processId, params int[] fields)
    {
        var all = Fields(processId);
        return all is null ? TimeSpan.Zero : TimeSpan.FromSeconds(fields.Sum(f => long.Parse(all[f], CultureInfo.InvariantCulture)) / TicksPerSecond);
    }

    /// <summary>The fields of /proc/PID/stat after the command name (the third field, the state, is index 0).</summary>
    private static string[]? Fields(int processId)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{processId}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }
}
