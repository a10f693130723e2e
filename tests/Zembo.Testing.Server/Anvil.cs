using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zembo.Testing.Server;

/// <summary>
/// Anvil, the local EVM node: from contracts/node_modules (`npm ci` in contracts/, which .ci/run does),
/// ZEMBO_ANVIL, or the PATH; started on a loopback port and stopped by its process.
/// </summary>
public static partial class Anvil
{
    public static readonly string? Path = Find();

    /// <summary>CI must run the chain cases; a developer without anvil sees them skipped.</summary>
    public static bool Required => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? SkipReason => Path is null && !Required
        ? "anvil not found: run `npm ci` in contracts/ (or set ZEMBO_ANVIL) to run the chain tests"
        : null;

    private static string? Find()
    {
        if (Environment.GetEnvironmentVariable("ZEMBO_ANVIL") is { Length: > 0 } given && File.Exists(given)) return given;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "contracts", "node_modules", ".bin", "anvil");
            if (File.Exists(candidate)) return candidate;
        }
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(folder, "anvil");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Starts anvil on <paramref name="port"/> (0: a free one) and waits until it listens; <paramref name="extra"/> are more of
    /// anvil's own options (<c>--block-time 1</c>).
    /// </summary>
    public static async Task<(Process Process, string RpcUrl)> StartAsync(int port = 0, long chainId = 31337, params string[] extra)
    {
        var info = new ProcessStartInfo(Path!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--chain-id", chainId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--accounts", "3" }.Concat(extra))
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Anvil prints every call it serves; the output is read to the end so its pipe never fills.
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not null && Listening().Match(line.Data) is { Success: true } match) listening.TrySetResult(match.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var done = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != listening.Task)
        {
            Stop(process);
            throw new InvalidOperationException("anvil did not start listening");
        }
        return (process, "http://" + listening.Task.Result);
    }

    public static void Stop(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    [GeneratedRegex(@"Listening on (127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();
}
