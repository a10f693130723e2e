namespace Zembo.Engine.Platform;

/// <summary>Opens a web page outside the game (the desktop hands it to the user's browser).</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> when <see cref="UrlPolicy.IsOpenable"/> allows it; false when refused or failed.</summary>
    bool Open(string url);
}
