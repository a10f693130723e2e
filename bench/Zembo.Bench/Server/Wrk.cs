using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Zembo.Bench.Server;

/// <summary>One wrk run: throughput, latency percentiles and every kind of failure it saw.</summary>
internal sealed record WrkResult(double RequestsPerSecond, double P50Ms, double P99Ms, long Requests, long Failed)
{
    public override string ToString() =>
        $"{RequestsPerSecond,10:F0} req/s  p50 {P50Ms,8:F2} ms  p99 {P99Ms,8:F2} ms  {Requests,9} requests  {Failed} failed";
}

/// <summary>One request wrk sends: a token of "" sends no authorization header; a POST body is a URL-encoded form.</summary>
internal sealed record WrkRequest(string Method, string Path, string Token = "", string Body = "");

/// <summary>
/// Drives wrk (apt's, on the PATH) with a script that cycles through a list of requests, each thread from
/// its own place, and counts as failed every reply that is not an envelope with "success":true (or the bare "ok").
/// </summary>
internal static partial class Wrk
{
    public static int Threads { get; set; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Cores (a taskset list) wrk runs on, so it stays off the cores of pinned nodes; null for any core.</summary>
    public static string? Cores { get; set; }

    /// <summary>wrk takes whole seconds only: <paramref name="seconds"/> is rounded, to one at least.</summary>
    public static async Task<WrkResult> RunAsync(string root, IReadOnlyList<WrkRequest> requests, int connections, double seconds)
    {
        BenchStop.ThrowIfRequested();
        var script = Path.Combine(Path.GetTempPath(), $"zembo-wrk-{Guid.NewGuid():N}.lua");
        var data = Path.ChangeExtension(script, ".tsv");
        // The requests go in a data file the script reads: a table written out in Lua runs into its limit on constants.
        await File.WriteAllLinesAsync(data, requests.Select(r => string.Join('\t', r.Method, r.Path, r.Token, r.Body)));
        await File.WriteAllTextAsync(script, Script(data));
        try
        {
            var info = new ProcessStartInfo(Cores is null ? "wrk" : "taskset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (Cores is not null) foreach (var arg in new[] { "-c", Cores, "wrk" }) info.ArgumentList.Add(arg);
            foreach (var arg in new[]
                     {
                         "-t", Math.Min(Threads, connections).ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                         "-d", Math.Max(1, (int)Math.Round(seconds)).ToString(CultureInfo.InvariantCulture) + "s", "--timeout", "30s", "--latency", "-s", script, root,
                     })
                info.ArgumentList.Add(arg);
            using var wrk = Process.Start(info) ?? throw new InvalidOperationException("wrk did not start");
            var output = await wrk.StandardOutput.ReadToEndAsync();
            var errors = await wrk.StandardError.ReadToEndAsync();
            await wrk.WaitForExitAsync();
            BenchStop.ThrowIfRequested(); // a stop ended wrk: what it printed is no measurement
            // wrk goes on with its default request when the script does not load, so an error in it must stop the run here.
            if (wrk.ExitCode != 0 || errors.Contains(script, StringComparison.Ordinal) || output.Contains(script, StringComparison.Ordinal))
                throw new InvalidOperationException($"wrk failed ({wrk.ExitCode}): {errors}\n{output}");
            var result = Parse(output);
            if (result.Failed > 0) Console.WriteLine("  wrk saw failures:\n  " + output.Trim().Replace("\n", "\n  "));
            return result;
        }
        finally
        {
            File.Delete(script);
            File.Delete(data);
        }
    }

    private static WrkResult Parse(string output)
    {
        if (!EnvelopeFailures().IsMatch(output)) throw new InvalidOperationException("wrk ran without the script's count of failures:\n" + output);
        double Number(Regex pattern) => pattern.Match(output) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        double Latency(string percent)
        {
            var m = Regex.Match(output, @"^\s+" + percent + @"%\s+([0-9.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
            if (!m.Success) return double.NaN;
            var value = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            return m.Groups[2].Value switch { "us" => value / 1000, "ms" => value, _ => value * 1000 };
        }
        var socket = SocketErrors().Match(output);
        var socketErrors = socket.Success ? Enumerable.Range(1, 4).Sum(i => long.Parse(socket.Groups[i].Value, CultureInfo.InvariantCulture)) : 0;
        var failed = (long)Number(NonSuccess()) + (long)Number(EnvelopeFailures()) + socketErrors;
        return new WrkResult(Number(Throughput()), Latency("50"), Latency("99"), (long)Number(Total()), failed);
    }

    private static string Script(string data)
    {
        var lua = new StringBuilder("local data = \"" + data.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"\n");
        lua.Append("""
            local threads = {}
            local count = 0
            function setup(thread)
              thread:set("id", count)
              count = count + 1
              table.insert(threads, thread)
            end
            local formatted = {}
            local at = 0
            function init(args)
              failed = 0
              first = nil
              local entries = {}
              for line in io.lines(data) do
                local e = {}
                for field in (line .. "\t"):gmatch("([^\t]*)\t") do table.insert(e, field) end
                table.insert(entries, e)
              end
              for k, e in ipairs(entries) do
                local headers = {}
                if e[3] ~= "" then headers["authorization"] = e[3] end
                local body = nil
                if e[1] == "POST" then
                  headers["Content-Type"] = "application/x-www-form-urlencoded"
                  body = e[4]
                end
                formatted[k] = wrk.format(e[1], e[2], headers, body)
              end
              at = (id * 7919) % #formatted
            end
            function request()
              at = at % #formatted + 1
              return formatted[at]
            end
            function response(status, headers, body)
              if status == 200 and not (body == "ok" or string.find(body, '"success":true', 1, true)) then
                if failed == 0 then first = string.sub(body, 1, 300) end
                failed = failed + 1
              end
            end
            function done(summary, latency, requests)
              local total = 0
              local first = nil
              for _, t in ipairs(threads) do
                total = total + t:get("failed")
                first = first or t:get("first")
              end
              io.write("envelope-failures: " .. total .. "\n")
              if first then io.write("first failed reply: " .. first .. "\n") end
            end
            """);
        return lua.ToString();
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex Throughput();

    [GeneratedRegex(@"([0-9]+) requests in")]
    private static partial Regex Total();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+([0-9]+)")]
    private static partial Regex NonSuccess();

    [GeneratedRegex(@"envelope-failures:\s+([0-9]+)")]
    private static partial Regex EnvelopeFailures();

    [GeneratedRegex(@"Socket errors: connect ([0-9]+), read ([0-9]+), write ([0-9]+), timeout ([0-9]+)")]
    private static partial Regex SocketErrors();
}
