/*
 * Starts the real desktop program and game server as child processes under conditions that must
 * stop them, then checks the exit code and both output streams. Each theory case gets its start
 * info from Desktop or Server, which share Dotnet; the not-writable cases wrap it in
 * ReadOnlyFolderForAnotherUser, and Run executes the result. Whatever the tests set up on disk
 * lies below one temporary folder per test instance, and xUnit makes a new instance for each case.
 * A last test asks the server for help, which must succeed without creating the data folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zembo.Desktop.Tests.Window;

/// <summary>What the real programs say when they cannot start: one line naming the cause, and an exit code, never a stack trace.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class StartErrorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-errors-").FullName;

    /// <summary>
    /// CreateTempSubdirectory makes the folder 0700, for its owner alone; 0755 lets another user
    /// reach the data and home folders below it.
    /// </summary>
    public StartErrorTests()
    {
        // Traversable by the unprivileged user the not-writable case runs as.
        File.SetUnixFileMode(_folder, (UnixFileMode)0b111_101_101);
    }

    /// <summary>
    /// A data folder left at 0555 does not hinder this: removing an empty folder takes write
    /// permission on its parent, not on itself.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Attributes take only constants, so a case is named here and its paths are built in the test,
    /// once the temporary folder exists.
    /// </summary>
    public enum Case
    {
        DataDirIsAFile, DataDirBelowAFile, DataDirUnderProc, DataDirNotWritable, NoDisplay, ServerPortInUse,
        ServerDataDirIsAFile, ServerDataDirBelowAFile, ServerDataDirUnderProc, ServerDataDirNotWritable,
    }

    [LinuxTheory]
    [InlineData(Case.DataDirIsAFile, 1, "it is a file, not a folder")]
    [InlineData(Case.DataDirBelowAFile, 1, "is a file, not a folder")]
    [InlineData(Case.DataDirUnderProc, 1, "no folder can be made in /proc")]
    [InlineData(Case.DataDirNotWritable, 1, "nothing can be written in it")]
    [InlineData(Case.NoDisplay, 1, "no display to open the window on")]
    [InlineData(Case.ServerPortInUse, 1, "address already in use")]
    [InlineData(Case.ServerDataDirIsAFile, 1, "it is a file, not a folder")]
    [InlineData(Case.ServerDataDirBelowAFile, 1, "plain-file is a file, not a folder")]
    [InlineData(Case.ServerDataDirUnderProc, 1, "no folder can be made in /proc")]
    [InlineData(Case.ServerDataDirNotWritable, 1, "nothing can be written in it")]
    public void A_start_that_cannot_work_ends_with_one_line_naming_the_cause(Case what, int exitCode, string cause)
    {
        // Stays unbound except in ServerPortInUse, where Server binds it; it must live until the
        // child has exited, or the port would be free again.
        using var blocker = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "not a folder");
        var data = Path.Combine(_folder, "data");
        // Only the chosen arm runs, so the data folder exists beforehand in the not-writable cases
        // alone.
        var run = what switch
        {
            Case.DataDirIsAFile => Desktop("--data-dir", file),
            Case.DataDirBelowAFile => Desktop("--data-dir", Path.Combine(file, "zembo")),
            Case.DataDirUnderProc => Desktop("--data-dir", "/proc/zembo-data"),
            Case.DataDirNotWritable => ReadOnlyFolderForAnotherUser(Desktop("--data-dir", data), data),
            Case.NoDisplay => Desktop("--data-dir", data),
            Case.ServerPortInUse => Server(blocker, data),
            Case.ServerDataDirIsAFile => Server(null, file),
            Case.ServerDataDirBelowAFile => Server(null, Path.Combine(file, "server")),
            Case.ServerDataDirUnderProc => Server(null, "/proc/zembo-server"),
            Case.ServerDataDirNotWritable => ReadOnlyFolderForAnotherUser(Server(null, data), data),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };

        var (exit, output, errors) = Run(run);

        // Blank lines are dropped, so "cause\n" counts as one line and not two.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(exit == exitCode, $"exit code {exit}:\n{output}\n{errors}");
        Assert.True(lines.Length == 1, $"expected one line on the error stream, got:\n{errors}");
        Assert.Contains(cause, lines[0]);
        // .NET starts each stack frame with this text; standard output is searched too, since the
        // line count covers only the error stream.
        Assert.DoesNotContain("   at ", output + errors);
        // Of the desktop cases, this one alone has a usable data folder, so only here could a
        // bundled server have come up before the failure.
        if (what == Case.NoDisplay)
        {
            Assert.DoesNotContain("game server", output);
            Assert.False(Directory.Exists(Path.Combine(data, "server")), "the bundled server was started for nothing");
        }
    }

    [LinuxFact]
    public void The_server_lists_its_settings_and_commands_on_help()
    {
        var (exit, output, errors) = Run(Server(null, Path.Combine(_folder, "data"), "--help"));

        Assert.True(exit == 0, $"exit code {exit}:\n{output}\n{errors}");
        foreach (var setting in new[] { "--urls", "--Storage:DataDirectory", "--Storage:PostgresConnectionString", "--Dev:Enabled=true", "credit PLAYER", "accounts PLAYER" })
            Assert.Contains(setting, output);
        Assert.False(Directory.Exists(Path.Combine(_folder, "data")), "help started the server");
    }

    private ProcessStartInfo Desktop(params string[] arguments)
    {
        var info = Dotnet(typeof(Zembo.Desktop.Program).Assembly.Location, arguments);
        // No display at all: every case here fails before a window could open.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        return info;
    }

    /// <summary>
    /// With a blocker, the system picks a free port for it and the server is given that same
    /// number, so the clash is certain. Without one, port 0 lets the server take any free port.
    /// </summary>
    private ProcessStartInfo Server(Socket? blocker, string data, params string[] arguments)
    {
        var urls = "http://127.0.0.1:0";
        if (blocker != null)
        {
            blocker.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            blocker.Listen();
            urls = $"http://127.0.0.1:{((IPEndPoint)blocker.LocalEndPoint!).Port}";
        }
        // The server's assembly is expected beside the test assembly in the build output.
        var program = Path.Combine(AppContext.BaseDirectory, "Zembo.GameServer.dll");
        return Dotnet(program, ["--urls", urls, "--Storage:DataDirectory=" + data, .. arguments]);
    }

    private ProcessStartInfo Dotnet(string program, string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder,
        };
        info.ArgumentList.Add(program);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    // The folder exists but its user may not write in it; root may write anywhere, so then the program runs as nobody.
    private ProcessStartInfo ReadOnlyFolderForAnotherUser(ProcessStartInfo info, string folder)
    {
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
        // For any other user the 0555 mode is enough, and the start info goes back unchanged.
        if (Environment.UserName != "root") return info;
        var home = Directory.CreateDirectory(Path.Combine(_folder, "home")).FullName;
        // Root owns this folder, so nobody can write in it only if it is open to everyone.
        File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        var asNobody = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = home,
        };
        // The old command becomes setpriv's arguments: setpriv --reuid=65534 ... dotnet
        // program.dll --data-dir ... Clearing the groups also drops root's supplementary ones.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", info.FileName }) asNobody.ArgumentList.Add(a);
        foreach (var a in info.ArgumentList) asNobody.ArgumentList.Add(a);
        foreach (var (k, v) in info.Environment) asNobody.Environment[k] = v;
        // A new start info begins with this process's own environment, and the copy above only
        // adds or overwrites, so variables that Desktop removed must be removed again.
        asNobody.Environment.Remove("DISPLAY");
        asNobody.Environment.Remove("WAYLAND_DISPLAY");
        // The inherited HOME would be root's, where nobody may not write.
        asNobody.Environment["HOME"] = home;
        asNobody.Environment["DOTNET_CLI_HOME"] = home;
        return asNobody;
    }

    private static (int Exit, string Output, string Errors) Run(ProcessStartInfo info)
    {
        using var process = Process.Start(info)!;
        // Both streams are read while the program runs; otherwise a full pipe could block it and
        // the wait would end in a timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Killing the whole tree closes the pipes, so the two reads can finish; -1 matches no
            // expected exit code, so the test fails and shows the output so far.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.Result, errors.Result);
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
