/*
 * Tests SystemUrlOpener with a delegate in place of the real process start, so nothing is
 * launched. The delegate collects each ProcessStartInfo, or throws, and the tests compare that
 * with the result of Open.
 */
using System.Diagnostics;
using Zembo.Desktop.Platform;

namespace Zembo.Desktop.Tests.Platform;

public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ms-settings:privacy")]
    [InlineData("https://zembo.example/\nrm -rf")]
    [InlineData("")]
    public void AnythingButAWebPage_IsRefusedWithoutStartingAProcess(string url)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info => { started.Add(info); return true; });

        Assert.False(opener.Open(url));
        Assert.Empty(started);
    }

    [Fact]
    public void AWebPage_GoesToTheSystemOpenerAsOneArgument()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemUrlOpener(info => { started.Add(info); return true; });
        // A shell would split this at the space and semicolon and expand the last part, so it
        // shows whether the address arrives whole.
        const string url = "https://t.me/zembo?start=a b;$(x)";

        Assert.True(opener.Open(url));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // Process.Start refuses a start info that fills both Arguments and ArgumentList, so this
        // one must stay empty.
        Assert.Equal("", info.Arguments);
        Assert.Equal([url], info.ArgumentList);
    }

    [Fact]
    public void AnOpenerThatCannotStart_ReportsFailure()
    {
        // A missing opener program surfaces as this exception, which Open has to turn into false.
        var opener = new SystemUrlOpener(_ => throw new System.ComponentModel.Win32Exception("xdg-open not found"));

        Assert.False(opener.Open("https://zembo.example/"));
    }
}
