/*
 * Takes the version from Directory.Build.props and checks that the program's output, BuildVersion,
 * the game's configuration and its assembly agree with it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using NFT;
using Zembo.Desktop.Tests.Plugins;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Tests.App;

/// <summary>The build's one version is what the program prints and what the entry check compares with a server's minimum.</summary>
public partial class VersionTests : PluginTest
{
    [Fact]
    public void The_build_version_is_printed_by_the_program_and_numbered_for_the_entry_check()
    {
        var props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Without a match the group is empty and long.Parse throws, so a missing version fails the
        // case.
        var version = PropsVersion().Match(props).Groups[1].Value;
        var parts = version.Split('.').Select(long.Parse).ToArray();

        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Zembo.Desktop"), "--version") { RedirectStandardOutput = true };
        using var program = Process.Start(info)!;
        // Output is read to its end before waiting for the exit; the other way round, a child
        // blocked on a full pipe would never exit.
        var printed = program.StandardOutput.ReadToEnd().Trim();
        program.WaitForExit();

        Assert.Equal(0, program.ExitCode);
        Assert.Equal($"Zembo {version}", printed);
        Assert.Equal(version, BuildVersion.Text);
        // For example 1.2.3 becomes 10203. Numbers sort like versions only while the last two
        // parts stay below 100.
        Assert.Equal(parts[0] * 10000 + parts[1] * 100 + parts[2], BuildVersion.Number);
        Assert.True(BuildVersion.Number > 0);
        Assert.Equal(BuildVersion.Number, NFTConfig.Instance.Version);
        // An assembly version has four parts; the props version has three.
        Assert.Equal(BuildVersion.Text, typeof(NFTConfig).Assembly.GetName().Version!.ToString(3));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zembo.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>
    /// Digits and dots only, so a suffix such as "-beta" would prevent a match.
    /// </summary>
    [GeneratedRegex("<Version>([0-9.]+)</Version>")]
    private static partial Regex PropsVersion();
}
