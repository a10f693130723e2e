using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Zembo.Testing.Server;

/// <summary>
/// A PostgreSQL cluster of its own in a temporary folder, on a free loopback port, made with the installed
/// server's initdb and pg_ctl (ZEMBO_PG_BIN, else the newest /usr/lib/postgresql/N/bin). Run as root, its
/// programs run as the `postgres` account, which PostgreSQL requires. Trust authentication on loopback only:
/// it lives as long as the test or bench that made it. A standby is a pg_basebackup of a primary.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    public const string Superuser = "zembo";

    private readonly string _folder;

    private PostgresCluster(string folder, int port)
    {
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string DataFolder => Path.Combine(_folder, "data");

    public static readonly string? BinFolder = FindBinFolder();

    /// <summary>Why a cluster cannot be made here, or null when it can. CI has the binaries, so there it is never skipped.</summary>
    public static string? SkipReason => BinFolder is not null || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        ? null
        : "PostgreSQL's server programs (initdb, pg_ctl, pg_basebackup) were not found: set ZEMBO_PG_BIN or install PostgreSQL to run this";

    public string ConnectionString(string database = "postgres") =>
        $"Host=127.0.0.1;Port={Port};Username={Superuser};Database={database};Pooling=true";

    /// <summary>
    /// A fresh primary with <paramref name="settings"/> added to its configuration; <paramref name="cores"/>
    /// (a taskset list such as "4-7") pins the server's processes.
    /// </summary>
    public static async Task<PostgresCluster> StartPrimaryAsync(IReadOnlyDictionary<string, string>? settings = null, string? cores = null)
    {
        var cluster = new PostgresCluster(NewFolder(), FreePort());
        try
        {
            await RunAsync(Program("initdb"), "-D", cluster.DataFolder, "-U", Superuser, "--auth=trust", "-E", "UTF8", "--no-sync");
            var all = new Dictionary<string, string>
            {
                ["wal_level"] = "replica", ["max_wal_senders"] = "4", ["hot_standby"] = "on", ["fsync"] = "on",
            };
            foreach (var (key, value) in settings ?? new Dictionary<string, string>()) all[key] = value;
            await cluster.StartAsync(all, cores);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>A streaming standby of this primary (pg_basebackup -R), on a port of its own, waiting until it takes reads.</summary>
    public async Task<PostgresCluster> StartStandbyAsync()
    {
        var standby = new PostgresCluster(NewFolder(), FreePort());
        try
        {
            await RunAsync(Program("pg_basebackup"), "-h", "127.0.0.1", "-p", Port.ToString(CultureInfo.InvariantCulture), "-U", Superuser,
                "-D", standby.DataFolder, "-R", "-X", "stream", "--no-sync");
            await standby.StartAsync(new Dictionary<string, string>(), null);
            return standby;
        }
        catch
        {
            await standby.DisposeAsync();
            throw;
        }
    }

    private async Task StartAsync(IReadOnlyDictionary<string, string> settings, string? cores)
    {
        var lines = new List<string>
        {
            $"port = {Port}", "listen_addresses = '127.0.0.1'", $"unix_socket_directories = '{_folder}'",
        };
        lines.AddRange(settings.Select(s => $"{s.Key} = '{s.Value}'"));
        await File.AppendAllLinesAsync(Path.Combine(DataFolder, "postgresql.conf"), lines);
        var start = new List<string> { Program("pg_ctl"), "-D", DataFolder, "-l", Path.Combine(_folder, "server.log"), "-w", "-t", "60", "start" };
        if (cores is not null) start.InsertRange(0, ["taskset", "-c", cores]);
        await RunAsync([.. start]);
    }

    /// <summary>The postmaster's process id, from its pid file.</summary>
    public int ServerProcessId => int.Parse(File.ReadLines(Path.Combine(DataFolder, "postmaster.pid")).First(), CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        if (File.Exists(Path.Combine(DataFolder, "postmaster.pid")))
        {
            try { await RunAsync(Program("pg_ctl"), "-D", DataFolder, "-m", "immediate", "-w", "stop"); }
            catch (InvalidOperationException) { }
        }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string Program(string name) => Path.Combine(BinFolder ?? throw new InvalidOperationException(SkipReason), name);

    private static bool IsRoot => Environment.UserName == "root";

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zembo-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        OwnByServerAccount(folder);
        return folder;
    }

    /// <summary>PostgreSQL refuses to run as root, so as root the cluster's folder belongs to the `postgres` account.</summary>
    private static void OwnByServerAccount(string folder)
    {
        if (!IsRoot) return;
        using var chown = Process.Start("chown", ["-R", "postgres:postgres", folder]);
        chown.WaitForExit();
        if (chown.ExitCode != 0) throw new InvalidOperationException("could not give the cluster's folder to the postgres account");
    }

    private static async Task RunAsync(params string[] command)
    {
        var info = new ProcessStartInfo(IsRoot ? "runuser" : command[0])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath(),
        };
        if (IsRoot) foreach (var arg in new[] { "-u", "postgres", "--", command[0] }) info.ArgumentList.Add(arg);
        foreach (var arg in command.Skip(1)) info.ArgumentList.Add(arg);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{command[0]} did not start");
        // pg_ctl start leaves the server holding the pipes: read until the program itself has exited, not to the pipes' end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{string.Join(' ', command)} failed ({process.ExitCode}): {await errors}{await output}");
    }

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static string? FindBinFolder()
    {
        if (Environment.GetEnvironmentVariable("ZEMBO_PG_BIN") is { Length: > 0 } given && File.Exists(Path.Combine(given, "initdb"))) return given;
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => (Version: int.TryParse(Path.GetFileName(d), out var v) ? v : 0, Bin: Path.Combine(d, "bin")))
            .Where(d => File.Exists(Path.Combine(d.Bin, "initdb")) && File.Exists(Path.Combine(d.Bin, "pg_basebackup")))
            .OrderByDescending(d => d.Version).Select(d => d.Bin).FirstOrDefault();
    }
}
