/*
 * Passes argument lists to CommandLine.Parse and checks both halves of its result: options with a
 * null error, or null options with a reason. The accepted cases also fix how values are
 * normalised, which repeated option wins, and which values are passed on for a plugin to judge.
 */
using Zembo.Desktop.Cli;

namespace Zembo.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void NoArguments_KeepEveryDefault()
    {
        var (o, error) = CommandLine.Parse([]);

        Assert.Null(error);
        // Compares by value with a fresh instance, which shows that parsing changes nothing; the
        // next line pins the default size itself.
        Assert.Equal(new DesktopOptions(), o);
        Assert.Equal((540, 960), (o!.Width, o.Height));
    }

    [Fact]
    public void EveryOption_IsRead()
    {
        var (o, error) = CommandLine.Parse([
            "--data-dir", "/tmp/z", "--server", "https://zembo.example/api/v1/", "--test", "--scene", "RenderCheck",
            "--screenshot", "out.png", "--frames", "12", "--fixed-dt", "0.02", "--size", "720x1280", "--ads", "fail", "--verbose",
        ]);

        Assert.Null(error);
        // The whole object is compared, so an option that also altered a property not listed here
        // would fail the case. SizeGiven records that --size was present, which Width and Height
        // alone cannot tell.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/z",
            ServerUrl = "https://zembo.example/api/v1/",
            Test = true,
            Scene = "RenderCheck",
            ScreenshotFile = "out.png",
            Frames = 12,
            FixedDt = 0.02f,
            Width = 720,
            Height = 1280,
            SizeGiven = true,
            AdsMode = "fail",
            Verbose = true,
        }, o);
    }

    /// <summary>
    /// A value may follow as its own argument or after "=". Only the first "=" separates, so
    /// "--ads=fail=rewarded" gives "fail=rewarded". A repeated option replaces the earlier value
    /// and is not merged with it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ads", "fill=0.5" }, "fill=0.5")]
    [InlineData(new[] { "--ads=fail=rewarded" }, "fail=rewarded")]
    [InlineData(new[] { "--ads", "fill=0", "--ads=latency=2" }, "latency=2")]
    public void AdChoices_AreLeftToTheAdPlugin(string[] args, string last) =>
        Assert.Equal(last, CommandLine.Parse(args).Options!.AdsMode);

    /// <summary>
    /// Follows the same two spellings as --ads, and the value is likewise passed on as text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--vpn", "connect=2" }, "connect=2")]
    [InlineData(new[] { "--vpn=fail" }, "fail")]
    public void VpnChoices_AreLeftToTheVpnPlugin(string[] args, string last) =>
        Assert.Equal(last, CommandLine.Parse(args).Options!.VpnMode);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_IsAsked(string arg) => Assert.True(CommandLine.Parse([arg]).Options!.ShowHelp);

    /// <summary>
    /// Each row isolates one rule. The rows with a bad --frames number also pass --screenshot, so
    /// the number is refused and not the missing companion. "--scene --test" shows that an option
    /// is not swallowed as a value, and "20x20" that a well-formed size can still be too small. NaN
    /// needs its own row because every ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--data-dir" }, "option --data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder, got ''")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a folder, got '  '")]
    [InlineData(new[] { "--scene", "--test" }, "option --scene needs a value")]
    [InlineData(new[] { "--server", "ftp://host/" }, "--server needs an http or https URL")]
    [InlineData(new[] { "--server", "zembo.example" }, "--server needs an http or https URL")]
    [InlineData(new[] { "--server", "http://host/api/v1/?x=1" }, "--server needs an http or https URL")]
    [InlineData(new[] { "--scene", "../Secrets" }, "--scene needs a plain scene name")]
    [InlineData(new[] { "--scene", "UI/Panel" }, "--scene needs a plain scene name")]
    [InlineData(new[] { "--frames", "0", "--screenshot", "a.png" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--frames", "-3", "--screenshot", "a.png" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--frames", "10" }, "--frames needs --screenshot or --script")]
    [InlineData(new[] { "--fixed-dt", "0" }, "--fixed-dt needs seconds between 0 and 1")]
    [InlineData(new[] { "--fixed-dt", "NaN" }, "--fixed-dt needs seconds between 0 and 1")]
    [InlineData(new[] { "--fixed-dt", "2" }, "--fixed-dt needs seconds between 0 and 1")]
    [InlineData(new[] { "--size", "540" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "20x20" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--screenshot", "shot.bmp" }, "--screenshot needs a file name ending in .png")]
    [InlineData(new[] { "--vpn" }, "option --vpn needs a value")]
    public void BadArguments_AreRefusedWithTheReason(string[] args, string reason)
    {
        var (o, error) = CommandLine.Parse(args);

        Assert.Null(o);
        // Only the start is compared, so a message may go on with more detail, such as the value
        // given.
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// "/api/v1/" is appended unless the path already ends with it, and a missing final slash is
    /// added. So "/game" becomes "/game/api/v1/", while "/api/v1" only gains its slash.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/api/v1/")]
    [InlineData("http://127.0.0.1:5000/", "http://127.0.0.1:5000/api/v1/")]
    [InlineData("https://zembo.example/api/v1", "https://zembo.example/api/v1/")]
    [InlineData("https://zembo.example/api/v1/", "https://zembo.example/api/v1/")]
    [InlineData("https://zembo.example/game", "https://zembo.example/game/api/v1/")]
    public void ServerUrl_BecomesTheApiRoot(string given, string root) =>
        Assert.Equal(root, CommandLine.Parse(["--server", given]).Options!.ServerUrl);

    [Fact]
    public void Usage_NamesEveryOption()
    {
        // This list is kept by hand: a new option is checked against the usage text only once it
        // is added here.
        foreach (var option in new[] { "--data-dir", "--server", "--test", "--scene", "--screenshot", "--frames", "--fixed-dt", "--script", "--size", "--ads", "--vpn", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
