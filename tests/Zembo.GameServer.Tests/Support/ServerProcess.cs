/*
 * Runs the built server under the dotnet host as a child process and talks to it over HTTP.
 * Program builds the start info: RunToExitAsync uses it for runs that end by themselves,
 * StartAsync for a server that keeps running, handed back only once an output line has shown the
 * loopback port it got. From then on GetAsync and PostAsync send to RootUrl, built from that line,
 * while the stream handlers go on filling the queue behind Output. Whoever starts a server must
 * dispose it, which kills the process.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Zembo.GameServer.Tests.Support;

/// <summary>The standalone server as its own process, for cases that kill it outright.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly HttpClient _http = new();

    /// <summary>
    /// Filled by the handlers of both streams on background threads while a test may be reading,
    /// hence a concurrent queue; Output copies it, so a list once taken no longer grows.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output;

    private ServerProcess(Process process, string rootUrl, System.Collections.Concurrent.ConcurrentQueue<string> output)
    {
        _process = process;
        RootUrl = rootUrl;
        _output = output;
    }

    /// <summary>What the server has written to its standard output and error so far, line by line.</summary>
    public IReadOnlyList<string> Output => [.. _output];

    public int Id => _process.Id;

    public Process Process => _process;

    /// <summary>
    /// Ends in "/api/v1/", so a key is appended as it is, without a leading slash.
    /// </summary>
    public string RootUrl { get; }

    /// <summary>The built server's process, not started yet, with <paramref name="args"/> as they are.</summary>
    public static ProcessStartInfo Program(IEnumerable<string> args, string? workingDirectory = null)
    {
        // Redirection requires UseShellExecute to be false. Whoever starts this must read both
        // streams, or the child blocks once a pipe is full.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory is not null) info.WorkingDirectory = workingDirectory;
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zembo.GameServer.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return info;
    }

    /// <summary>Runs the server with <paramref name="args"/> until it ends by itself (at most a minute): its exit code, output and errors.</summary>
    public static async Task<(int Code, string Output, string Errors)> RunToExitAsync(params string[] args)
    {
        using var process = Process.Start(Program(args))!;
        // Both reads start before the wait: a child stuck on a full pipe would never exit and
        // would run into the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait leaves the process running, and disposing it only releases the
            // handle, so it has to be killed here.
            Kill(process);
            throw new InvalidOperationException($"the server did not end by itself: {string.Join(' ', args)}");
        }
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>Starts the built server with <paramref name="settings"/> as command-line settings and waits until it listens.</summary>
    /// <param name="wrapper">A command the server runs under (its arguments then "dotnet" and the server's own), such as unshare.</param>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string?> settings, string? workingDirectory = null, string[]? wrapper = null)
    {
        // Port 0 lets the system pick a free port, so servers can run side by side; the real one
        // is known only from the output.
        var info = Program(["--urls=http://127.0.0.1:0", .. settings.Select(s => $"--{s.Key}={s.Value}")], workingDirectory);
        if (wrapper is { Length: > 0 })
        {
            // Copied before the list is cleared. A wrapper of ["unshare", "-n"] gives: unshare -n
            // dotnet Zembo.GameServer.dll --urls=... and so on.
            var own = info.ArgumentList.ToList();
            info.ArgumentList.Clear();
            foreach (var arg in wrapper.Skip(1).Append(info.FileName).Concat(own)) info.ArgumentList.Add(arg);
            info.FileName = wrapper[0];
        }
        var process = Process.Start(info)!;
        // Continuations run asynchronously so that the code awaiting the address does not run
        // inside the output handler and hold up reading.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) =>
        {
            // A null line marks the end of the stream.
            if (line.Data is null) return;
            output.Enqueue(line.Data);
            if (Listening().Match(line.Data) is { Success: true } match) listening.TrySetResult(match.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Whichever comes first: the address, an early exit or a minute without either. The last
        // two both count as a failed start, reported with the output so far.
        var done = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (done != listening.Task)
        {
            Kill(process);
            throw new InvalidOperationException("the server did not start:\n" + string.Join("\n", output));
        }
        return new ServerProcess(process, listening.Task.Result.TrimEnd('/') + "/api/v1/", output);
    }

    /// <summary>SIGKILL: no shutdown code of the server runs.</summary>
    public void KillHard() => Kill(_process);

    /// <summary>
    /// Takes the child processes too, since a wrapper may have the server as its child, and waits
    /// up to ten seconds for the end. A process that has already exited is not killed again, so
    /// KillHard followed by DisposeAsync works.
    /// </summary>
    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public async Task<Reply> GetAsync(string key, string? token, params (string Key, string Value)[] fields)
    {
        var query = fields.Length == 0 ? "" : "?" + string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        using var request = new HttpRequestMessage(HttpMethod.Get, RootUrl + key + query);
        if (token is not null) request.Headers.TryAddWithoutValidation("authorization", token);
        return await SendAsync(request);
    }

    public async Task<Reply> PostAsync(string key, string? token, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, RootUrl + key)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))),
        };
        if (token is not null) request.Headers.TryAddWithoutValidation("authorization", token);
        return await SendAsync(request);
    }

    private async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // The status is not checked, so tests can assert on error replies too. An empty body gives
        // null because parsing it would throw, as any other body that is not JSON does here.
        return new Reply((int)response.StatusCode, body, body.Length == 0 ? null : JsonNode.Parse(body));
    }

    public ValueTask DisposeAsync()
    {
        Kill(_process);
        _process.Dispose();
        _http.Dispose();
        return ValueTask.CompletedTask;
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
