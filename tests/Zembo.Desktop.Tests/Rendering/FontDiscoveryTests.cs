/*
 * Checks how font files are chosen for the regular, bold and Chinese faces. Find takes two
 * functions, one that runs a fontconfig command and one that tells whether a file exists, so the
 * tests need no real fonts. Fontconfig's answers come first, then well-known paths, and a face
 * that nothing provides stays null.
 */
using Zembo.Desktop.Rendering;

namespace Zembo.Desktop.Tests.Rendering;

public class FontDiscoveryTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Stands in for the command runner: the first argument picks the program, the last the
    /// pattern, and null means the command gave no answer.
    /// </summary>
    private static Func<IReadOnlyList<string>, string?> Fontconfig(string? regular, string? bold, string? chineseList) => args =>
        (args[0], args[^1]) switch
        {
            ("fc-match", "sans-serif:style=Regular") => regular,
            ("fc-match", "sans-serif:style=Bold") => bold,
            ("fc-list", _) => chineseList,
            _ => null,
        };

    [Fact]
    public void Fontconfig_IsAskedFirst()
    {
        // DejaVu exists too but must lose to fontconfig's answer. Noto.ttc heads the Chinese list
        // and is passed over for the next line, Droid.ttf.
        var files = new HashSet<string> { "/fonts/Noto.ttf", "/fonts/Noto-Bold.otf", "/fonts/cjk/Droid.ttf", DejaVu };

        var choice = FontDiscovery.Find(Fontconfig("/fonts/Noto.ttf\n", "/fonts/Noto-Bold.otf", "/fonts/cjk/Noto.ttc\n/fonts/cjk/Droid.ttf\n"), files.Contains);

        Assert.Equal(new FontChoice("/fonts/Noto.ttf", "/fonts/Noto-Bold.otf", "/fonts/cjk/Droid.ttf"), choice);
    }

    [Fact]
    public void WithoutFontconfig_WellKnownPathsAreTried()
    {
        var files = new HashSet<string> { DejaVu, DejaVuBold, "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf" };

        var choice = FontDiscovery.Find(_ => null, files.Contains);

        Assert.Equal(new FontChoice(DejaVu, DejaVuBold, "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"), choice);
    }

    [Theory]
    [InlineData("/fonts/Collection.ttc")]  // raylib cannot read collections
    [InlineData("/fonts/Gone.ttf")]        // fontconfig's cache names a deleted file
    [InlineData("")]
    public void AnUnusableAnswer_FallsBackToWellKnownPaths(string answer)
    {
        // The collection does exist here, so its type alone rules it out, whereas Gone.ttf fails
        // for want of a file.
        var files = new HashSet<string> { "/fonts/Collection.ttc", DejaVu };

        var choice = FontDiscovery.Find(Fontconfig(answer, null, null), files.Contains);

        Assert.Equal(DejaVu, choice.Regular);
    }

    [Fact]
    public void TheRegularFaceGivenForBold_IsNoBold()
    {
        // fc-match names its closest match even when no bold face is installed, so the same path
        // twice has to leave bold null.
        var files = new HashSet<string> { "/fonts/Only.ttf" };

        var choice = FontDiscovery.Find(Fontconfig("/fonts/Only.ttf", "/fonts/Only.ttf", ""), files.Contains);

        Assert.Equal(new FontChoice("/fonts/Only.ttf", null, null), choice);
    }

    [Fact]
    public void NothingOnTheMachine_LeavesRaylibsBuiltInFont()
    {
        Assert.Equal(new FontChoice(null, null, null), FontDiscovery.Find(_ => null, _ => false));
    }
}
