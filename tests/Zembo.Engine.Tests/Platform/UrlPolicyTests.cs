/*
 * Pins down which links UrlPolicy lets the game open: absolute http and https URLs with a host,
 * whatever the case of the scheme.
 */
using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

public class UrlPolicyTests
{
    /// <summary>
    /// Leading spaces and embedded line breaks are refused although Uri parsing can tolerate them,
    /// and null or empty text gives false without throwing.
    /// </summary>
    [Theory]
    [InlineData("https://discord.gg/zembo", true)]
    [InlineData("http://example.com/a?b=c#d", true)]
    [InlineData("HTTPS://Example.COM", true)]
    [InlineData("https://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)] // absolute on Unix as a file URI
    [InlineData("C:\\Windows\\notepad.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("tg://resolve?domain=zembo", false)]
    [InlineData("www.example.com", false)]
    [InlineData("http://", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/\nsecond", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_links_are_openable(string? url, bool openable)
    {
        Assert.Equal(openable, UrlPolicy.IsOpenable(url));
    }
}
