/*
 * Checks which data folder `DataFolders.Resolve` picks and how `EnsureExists` creates it.
 * `Resolve` takes the command-line folder, a variable lookup and a Linux flag as arguments, so
 * `Env` can feed it made-up variables and the real environment stays untouched. The created folder
 * is checked on disk, under a `TempFolder`.
 */
using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

public class DataFoldersTests
{
    /// <summary>
    /// With no match, `FirstOrDefault` gives a tuple of two nulls, so an absent name reads as null,
    /// just as an unset variable does.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Theory]
    [InlineData("/xdg/data", "/home/p", "/xdg/data/Zembo")]
    [InlineData(null, "/home/p", "/home/p/.local/share/Zembo")]
    [InlineData("", "/home/p", "/home/p/.local/share/Zembo")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/Zembo")]
    public void Linux_follows_xdg_data_home_then_home(string? xdg, string home, string expected)
    {
        // The expected paths have Unix roots and forward slashes, so these cases only count off
        // Windows.
        if (OperatingSystem.IsWindows()) return;
        var env = xdg is null ? Env(("HOME", home)) : Env(("XDG_DATA_HOME", xdg), ("HOME", home));
        Assert.Equal(expected, DataFolders.Resolve(null, env, isLinux: true));
    }

    [Fact]
    public void The_command_line_folder_wins_everywhere()
    {
        var chosen = Path.Combine(Path.GetTempPath(), "chosen");
        Assert.Equal(chosen, DataFolders.Resolve(chosen, Env(("XDG_DATA_HOME", "/xdg")), isLinux: true));
        Assert.Equal(chosen, DataFolders.Resolve(chosen, Env(), isLinux: false));
    }

    [Fact]
    public void Other_systems_use_local_application_data()
    {
        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Zembo");
        Assert.Equal(expected, DataFolders.Resolve(null, Env(("XDG_DATA_HOME", "/xdg")), isLinux: false));
    }

    [Fact]
    public void A_created_folder_is_private_to_the_user()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = DataFolders.EnsureExists(Path.Combine(dir.Path, "a", "b"));
        Assert.True(Directory.Exists(path));
        // The bits are octal 700: the owner may read, write and enter, group and others get
        // nothing.
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(path));
    }
}
