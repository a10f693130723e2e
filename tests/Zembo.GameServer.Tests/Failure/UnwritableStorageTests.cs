using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests.Failure;

/// <summary>A case that mounts a file system of its own, in a mount namespace of the server's own; it needs root and unshare.</summary>
public sealed class OwnMountFactAttribute : FactAttribute
{
    public OwnMountFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/unshare"))
            Skip = "needs root and unshare on Linux to give the server a small file system of its own";
    }
}

/// <summary>Storage that takes no writes (a full disk, a read-only database): writes are refused in the envelope, reads go on, the log says so once.</summary>
public sealed class UnwritableStorageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zembo-full-" + Guid.NewGuid().ToString("N"));

    public UnwritableStorageTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The server's data folder on a 24 MB tmpfs that only the server's mount namespace sees, so the disk it fills is its own.</summary>
    private Task<ServerProcess> StartOnSmallDiskAsync() => ServerProcess.StartAsync(
        new Dictionary<string, string?> { ["Storage:DataDirectory"] = Path.Combine(_folder, "data"), ["Dev:Enabled"] = "true", ["Limits:Accounts:PerClient"] = "0", ["Limits:Login:PerClient"] = "0" },
        wrapper: ["unshare", "-m", "--propagation", "private", "sh", "-c", "mount -t tmpfs -o size=24m,mode=0755 tmpfs \"$0\" && exec \"$@\"", _folder]);

    [OwnMountFact]
    public async Task A_full_disk_refuses_writes_with_SD009_keeps_reads_logs_once_and_recovers()
    {
        await using var server = await StartOnSmallDiskAsync();
        var player = (await server.PostAsync("wallet:login", null, ("mnemonic", Wallets.WalletKeys.NewMnemonic()))).Ok().Text("token");
        // The test reaches the server's own tmpfs through the server's root as the kernel shows it.
        var filler = $"/proc/{server.Id}/root{_folder}/filler";
        // The standalone server keeps SQLite's WAL index on its heap: no mapped "-shm" file whose page could raise SIGBUS.
        Assert.True(File.Exists($"/proc/{server.Id}/root{_folder}/data/zembo.db-wal"));
        Assert.False(File.Exists($"/proc/{server.Id}/root{_folder}/data/zembo.db-shm"));
        await using (var fill = new FileStream(filler, FileMode.CreateNew))
        {
            var block = new byte[1 << 20];
            try { while (true) fill.Write(block); } catch (IOException) { }
        }

        var answers = new Dictionary<string, int>();
        for (var i = 0; i < 300; i++)
        {
            var write = i % 2 == 0
                ? await server.PostAsync("wallet:login", null, ("mnemonic", Wallets.WalletKeys.NewMnemonic()))
                : await server.PostAsync("user:modifyName", player, ("name", $"name {i} " + new string((char)(97 + i % 26), 20)));
            var key = write.Success ? "ok" : $"{write.Status} {write.Code} {write.Msg}";
            answers[key] = answers.GetValueOrDefault(key) + 1;
            (await server.GetAsync("user:profile", player)).Ok();
        }
        Assert.All(answers.Keys, key => Assert.True(key == "ok" || key.StartsWith("200 SD009 the server cannot save"), key));
        Assert.True(answers.Keys.Count(k => k != "ok") > 0, "the disk never filled: " + string.Join(", ", answers));
        Assert.Single(server.Output, line => line.Contains("storage refuses writes"));
        Assert.DoesNotContain(server.Output, line => line.Contains("   at "));

        File.Delete(filler);
        var recovered = false;
        for (var i = 0; i < 20 && !recovered; i++)
        {
            recovered = (await server.PostAsync("user:modifyName", player, ("name", "back again"))).Success;
            if (!recovered) await Task.Delay(100);
        }
        Assert.True(recovered, "writes did not come back once space was freed");
        Assert.Equal("back again", (await server.GetAsync("user:profile", player)).Ok().Text("userName"));
        Assert.False(server.Process.HasExited);
    }

    [PostgresFact]
    public async Task A_read_only_database_refuses_writes_with_SD009_and_reads_go_on()
    {
        var settings = StorageBackend.ClusterSettings();
        await using var writable = await TestServer.StartAsync(settings);
        var player = await writable.RegisterAsync();
        // The same database as a standby (or a database an operator set read-only) serves it: every transaction is read-only.
        var readOnly = new Dictionary<string, string?>(settings)
        {
            ["Storage:PostgresConnectionString"] = settings["Storage:PostgresConnectionString"] + ";Options=-c default_transaction_read_only=on",
        };
        var log = new LogCapture();
        await using var node = await TestServer.StartAsync(readOnly, services: s => s.AddSingleton<Microsoft.Extensions.Logging.ILoggerProvider>(log));
        for (var i = 0; i < 20; i++)
        {
            (await node.PostAsync("user:modifyName", player.Token, ("name", $"n{i}"))).Refused("SD009");
            (await node.GetAsync("user:profile", player.Token)).Ok();
            (await node.PostAsync("wallet:login", null, ("mnemonic", player.Words))).Ok();
        }
        Assert.Single(log.Lines, l => l.Contains("storage refuses writes (PostgreSQL 25006)"));
        (await writable.PostAsync("user:modifyName", player.Token, ("name", "still writable"))).Ok();
    }
}
