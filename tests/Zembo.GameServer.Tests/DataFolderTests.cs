/*
 * Starts SQLite-backed test servers on a folder under the temp path and checks the Unix modes of
 * that folder and of the files directly in it. Both tests go through UseAsync, which makes the
 * server write its files, and then AssertOwnerOnly, which compares the modes. The first begins
 * with a folder that does not exist yet. The second lets one server fill the folder, loosens the
 * modes after it has stopped, and reads the log of a second start. On Windows both return at once,
 * as Unix modes do not apply there.
 */
using Microsoft.Extensions.Logging;
using Zembo.GameServer.Mail;
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>
/// The data folder holds sealed words, token hashes and development codes: nobody but its owner may read it.
/// On SQLite always, since the database file is one of the files.
/// </summary>
public class DataFolderTests
{
    /// <summary>
    /// The folder keeps its execute bit because without it not even the owner could open what is
    /// inside; files do without it, so they are held to Rw.
    /// </summary>
    private const UnixFileMode Rwx = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode Rw = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static string NewFolderPath() => Path.Combine(Path.GetTempPath(), "zembo-server-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>Registers and writes a development mail, so the database, its journal and the outbox exist.</summary>
    private static async Task UseAsync(TestServer server)
    {
        var player = await server.RegisterAsync();
        (await server.GetAsync("user:sendVerifyCode", player.Token, ("email", "owner@example.com"), ("type", "BindEmail"))).Ok();
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void AssertOwnerOnly(string folder)
    {
        Assert.Equal(Rwx, File.GetUnixFileMode(folder));
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        // These two checks come first because Assert.All passes on an empty list and would prove
        // nothing about a folder without files.
        Assert.Contains("zembo.db", files);
        Assert.Contains(VerificationMailer.OutboxFile, files);
        Assert.All(Directory.GetFiles(folder), f => Assert.True(File.GetUnixFileMode(f) == Rw, $"{f} is {File.GetUnixFileMode(f)}"));
    }

    [Fact]
    public async Task A_new_folder_and_every_file_the_server_writes_are_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = NewFolderPath();
        await using (var server = await TestServer.StartAsync(folder: folder, postgres: false))
        {
            await UseAsync(server);
            // Looked for while the server still runs, since SQLite normally removes the
            // write-ahead log when the last connection closes.
            Assert.Contains("zembo.db-wal", Directory.GetFiles(folder).Select(Path.GetFileName));
            AssertOwnerOnly(folder);
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Modes an older server or a hand-made folder may have left, octal: folder, files.</summary>
    public static TheoryData<int, int> OpenModes => new()
    {
        { 0b111_101_101, 0b110_100_100 },
        { 0b111_111_111, 0b110_110_110 },
        { 0b111_000_000, 0b110_100_000 },
        { 0b111_101_000, 0b110_000_000 },
    };

    [Theory]
    [MemberData(nameof(OpenModes))]
    public async Task An_existing_open_folder_is_tightened_at_start_and_the_log_says_so(int folderMode, int fileMode)
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = NewFolderPath();
        await using (var first = await TestServer.StartAsync(folder: folder, postgres: false))
            await UseAsync(first);
        // The first server is disposed by now, so nothing else is using the files. The folder
        // modes under test leave the owner's bits set, so the files can still be listed on the
        // next step.
        File.SetUnixFileMode(folder, (UnixFileMode)folderMode);
        foreach (var file in Directory.GetFiles(folder)) File.SetUnixFileMode(file, (UnixFileMode)fileMode);

        var log = new LogCapture();
        await using (var again = await TestServer.StartAsync(folder: folder, postgres: false, services: s => s.AddSingleton<ILoggerProvider>(log)))
        {
            AssertOwnerOnly(folder);
            var warnings = log.Lines.Where(l => l.StartsWith("Warning: data ", StringComparison.Ordinal)).ToList();
            // The mask keeps the group and other bits: 0b111_000_000 gives zero and expects no
            // folder warning, while its file mode 0b110_100_000 leaves 0b100_000 and expects one
            // for the database.
            Assert.Equal((folderMode & 0b111_111) != 0, warnings.Any(l => l.Contains($"data folder {folder} ", StringComparison.Ordinal)));
            Assert.Equal((fileMode & 0b111_111) != 0, warnings.Any(l => l.Contains(Path.Combine(folder, "zembo.db"), StringComparison.Ordinal)));
            (await again.GetAsync("server:status")).Ok();
        }
        Directory.Delete(folder, recursive: true);
    }
}
