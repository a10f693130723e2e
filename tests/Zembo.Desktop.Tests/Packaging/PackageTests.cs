/*
 * Unpacks the built .deb and tarball into a temporary folder and runs the unpacked program from
 * there. Processes are described by Command and executed by Run; Bare wraps the program in env -i,
 * with a PATH that leads nowhere and HOME in the temporary folder, so a package that leans on an
 * installed .NET fails here. PackageFactAttribute decides whether the tests run at all and also
 * finds the package files, so its Find depends on its skip rules having passed. The .deb test goes
 * on to draw the menu on a virtual display and checks the colour at one point.
 */
using System.Diagnostics;
using System.Numerics;
using StbImageSharp;
using Zembo.Desktop.Tests.Window;
using Zembo.Engine.UI;
using static Zembo.Desktop.Tests.Window.ScreenshotPixels;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Packaging;

/// <summary>
/// The Linux packages that tools/package.sh wrote into the folder named by ZEMBO_TEST_PACKAGES (CI builds
/// them first), unpacked as a player's machine would hold them and run with nothing of the SDK reachable:
/// an empty environment but for the display.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class PackageTests : IDisposable
{
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a folder of its own, deleted by
    /// Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-package-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [PackageFact]
    public void The_deb_holds_the_program_launcher_desktop_entry_icons_and_metainfo_and_draws_the_menu_without_dotnet()
    {
        var deb = PackageFactAttribute.Find("zembo_*_amd64.deb");
        var version = Run(Command("dpkg-deb", "-f", deb, "Version")).Output.Trim();
        var root = Path.Combine(_folder, "root");
        // With -x only the files are extracted: nothing is installed and no package script runs.
        Assert.Equal(0, Run(Command("dpkg-deb", "-x", deb, root)).Exit);

        var launcher = new FileInfo(Path.Combine(root, "usr/bin/zembo"));
        // A relative link resolves inside the unpacked root, from usr/bin to usr/lib/zembo; an
        // absolute one would point at the machine's own /usr.
        Assert.Equal("../lib/zembo/Zembo.Desktop", launcher.LinkTarget);
        Assert.True(File.Exists(Path.Combine(root, "usr/lib/zembo/Zembo.GameServer")), "the bundled server's program is missing");
        var entry = File.ReadAllText(Path.Combine(root, "usr/share/applications/game.zembo.Zembo.desktop"));
        // The line breaks on both sides demand the whole line, so a longer command such as
        // "Exec=zembo --x" fails.
        Assert.Contains("\nExec=zembo\n", entry);
        Assert.Contains("\nIcon=game.zembo.Zembo\n", entry);
        foreach (var size in IconSizes)
        {
            var icon = ScreenshotPixels.Load(Path.Combine(root, $"usr/share/icons/hicolor/{size}x{size}/apps/game.zembo.Zembo.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        Assert.Contains($"<release version=\"{version}\"", File.ReadAllText(Path.Combine(root, "usr/share/metainfo/game.zembo.Zembo.metainfo.xml")));

        var (exit, said) = Run(Bare(launcher.FullName, "--version"));
        Assert.True(exit == 0, said);
        Assert.Equal($"Zembo {version}", said.Trim());

        var shot = Path.Combine(_folder, "menu.png");
        var data = Path.Combine(_folder, "data");
        using var display = new VirtualDisplay("1280x1024x24");
        var (shotExit, output) = Run(Bare(launcher.FullName, display, "--data-dir", data, "--size", "540x960", "--fixed-dt", "0.0166",
            "--screenshot", shot, "--frames", "100"));
        Assert.True(shotExit == 0, $"exit code {shotExit}:\n{output}");
        var image = ScreenshotPixels.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var mapping = new CanvasMapping(new Vector2(540, 960), new Vector2(1080, 1920));
        // At half scale with y up, canvas point (-250, 167) is window point (270 - 125, 480 -
        // 83.5), or (145, 396.5).
        AssertColourAt(image, mapping.CanvasToScreen(new Vector2(-250, 167)), EngineColor.FromHex("#3DDC84"), "PLAY button");
        Assert.Contains("Bundled game server listening", File.ReadAllText(Path.Combine(data, "logs", "zembo.log")));
    }

    [PackageFact]
    public void The_tarball_runs_from_wherever_it_is_unpacked_without_dotnet()
    {
        var tarball = PackageFactAttribute.Find("zembo-*-linux-x64.tar.gz");
        Assert.Equal(0, Run(Command("tar", "-xzf", tarball, "-C", _folder)).Exit);
        var unpacked = Assert.Single(Directory.GetDirectories(_folder, "zembo-*-linux-x64"));
        // Takes the first 6 and the last 10 characters off zembo-VERSION-linux-x64, which leaves
        // VERSION.
        var version = Path.GetFileName(unpacked)["zembo-".Length..^"-linux-x64".Length];

        var (exit, said) = Run(Bare(Path.Combine(unpacked, "zembo"), "--version"));

        Assert.True(exit == 0, said);
        Assert.Equal($"Zembo {version}", said.Trim());
        Assert.True(File.Exists(Path.Combine(unpacked, "share/applications/game.zembo.Zembo.desktop")));
    }

    private static ProcessStartInfo Command(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return info;
    }

    // Nothing of this machine's environment: no PATH to dotnet, no DOTNET_ROOT.
    private ProcessStartInfo Bare(string program, params string[] arguments) =>
        Command("env", ["-i", "PATH=/nonexistent", $"HOME={_folder}", program, .. arguments]);

    // The same, but for the display.
    private ProcessStartInfo Bare(string program, VirtualDisplay display, params string[] arguments) =>
        Command("env", ["-i", "PATH=/nonexistent", $"HOME={_folder}", $"DISPLAY={display.Name}", program, .. arguments]);

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, or -1 after two
    /// minutes. The version checks compare this joined text, so a stray warning on standard error
    /// fails them too.
    /// </summary>
    private static (int Exit, string Output) Run(ProcessStartInfo info)
    {
        using var process = Process.Start(info)!;
        // Both pipes are read while the process runs; if one filled up unread, the process would
        // block and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole tree, since a child left running could hold the pipes open and the reads
            // below would not end.
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + output.Result + errors.Result);
        }
        return (process.ExitCode, output.Result + errors.Result);
    }
}

/// <summary>Runs where ZEMBO_TEST_PACKAGES names a folder of built packages (CI sets it); skipped elsewhere.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    /// <summary>
    /// An empty variable counts as unset.
    /// </summary>
    public static string? Folder => Environment.GetEnvironmentVariable("ZEMBO_TEST_PACKAGES") is { Length: > 0 } f ? f : null;

    /// <summary>
    /// The first reason that applies wins; with Skip left null the test runs.
    /// </summary>
    public PackageFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the packages checked here are Linux ones";
        else if (Folder == null) Skip = "set ZEMBO_TEST_PACKAGES to the dist/ folder of tools/package.sh VERSION linux-x64 (CI does)";
        else if (VirtualDisplay.Xvfb == null) Skip = "needs Xvfb";
    }

    /// <summary>The one package in the folder that fits <paramref name="pattern"/>.</summary>
    public static string Find(string pattern)
    {
        // Packages of two versions in the folder fail here, rather than one of them being picked
        // at random.
        var found = Directory.GetFiles(Folder!, pattern);
        Assert.True(found.Length == 1, $"expected one {pattern} in {Folder}, found {found.Length}");
        return found[0];
    }
}
