using System.Diagnostics;
using System.Globalization;
using Zembo.Desktop.App;

namespace Zembo.Bench;

/// <summary>
/// SIGTERM and SIGINT (the game's own <see cref="StopSignals"/>) end a bench run cleanly: every process
/// the run started (wrk, anvil, the programs a start-up race runs, BenchmarkDotNet's runs) is ended at
/// once, the run leaves at its next step so that its servers are disposed and its temporary folders
/// removed, and a run that reaches no such step within <see cref="Grace"/> exits anyway.
/// </summary>
internal static class BenchStop
{
    /// <summary>The exit code of a run that was stopped.</summary>
    public const int StoppedExitCode = 143;

    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(15);

    private static readonly List<string> Folders = [];
    private static StopSignals? _signals;

    public static CancellationToken Token => _signals?.Token ?? CancellationToken.None;

    public static bool Requested => _signals?.Requested == true;

    /// <summary>Starts listening for the signals; once per process.</summary>
    public static void Listen()
    {
        _signals ??= new StopSignals();
        _signals.Token.Register(OnStop);
    }

    /// <summary>Leaves the run (by <see cref="OperationCanceledException"/>) once a stop was asked for.</summary>
    public static void ThrowIfRequested() => Token.ThrowIfCancellationRequested();

    /// <summary>A new path in the temporary folder for the run's data, removed by <see cref="RemoveFolders"/> after a stop.</summary>
    public static string TemporaryFolder(string prefix) => RemoveAfterStop(Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N")));

    /// <summary>Has <see cref="RemoveFolders"/> remove <paramref name="folder"/> after a stop; returns it.</summary>
    public static string RemoveAfterStop(string folder)
    {
        lock (Folders) Folders.Add(folder);
        return folder;
    }

    /// <summary>Removes the run's temporary folders that are still there (once the run has left them and its servers are disposed).</summary>
    public static void RemoveFolders()
    {
        lock (Folders)
        {
            foreach (var folder in Folders)
            {
                try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"bench: {folder} stays: {e.Message}"); }
            }
            Folders.Clear();
        }
    }

    private static void OnStop()
    {
        Console.Error.WriteLine("bench: stop signal received; ending its processes and stopping");
        EndChildren();
        _ = Task.Delay(Grace).ContinueWith(_ =>
        {
            Console.Error.WriteLine($"bench: the run did not stop within {Grace.TotalSeconds:F0} s; exiting");
            EndChildren();
            Environment.Exit(StoppedExitCode);
        }, TaskScheduler.Default);
    }

    /// <summary>Ends every child of this process with its own children.</summary>
    private static void EndChildren()
    {
        foreach (var pid in ChildrenOf(Environment.ProcessId))
        {
            try
            {
                using var child = Process.GetProcessById(pid);
                child.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Gone already.
            }
        }
    }

    /// <summary>The processes whose parent is <paramref name="parent"/>, read from /proc (none elsewhere).</summary>
    internal static List<int> ChildrenOf(int parent)
    {
        var children = new List<int>();
        if (!OperatingSystem.IsLinux()) return children;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(folder, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // "pid (name) state ppid ...": the name may hold spaces and brackets, so read after the last ")".
            var fields = stat[(stat.LastIndexOf(')') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length > 1 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ppid) && ppid == parent)
                children.Add(pid);
        }
        return children;
    }
}
