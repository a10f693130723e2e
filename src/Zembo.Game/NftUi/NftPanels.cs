using Zembo.Engine.Platform;

/// <summary>How the play-to-earn screens open one another and hand links to the browser.</summary>
public static class NftPanels
{
    /// <summary>The open panel of type <typeparamref name="T"/> under the UI root, else a new one from <paramref name="path"/>; none when no template exists.</summary>
    public static T? FindOrLoad<T>(string path) where T : class =>
        UIRoot.Instance.FindUI<T>() ?? UIRoot.Instance.LoadUI<T>(path);

    /// <summary>A new panel from <paramref name="path"/>, even when one is open already.</summary>
    public static T Load<T>(string path) where T : class =>
        UIRoot.Instance.LoadUI<T>(path) ?? throw new InvalidOperationException($"no {typeof(T).Name} panel template at '{path}'");

    /// <summary>Opens a community or guide link in the system browser; links that are not web pages are refused by the opener.</summary>
    public static void OpenLink(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("NFT: no link configured for this button");
            return;
        }
        if (Ports.UrlOpener is not { } opener)
        {
            Log.Warning("NFT: this platform cannot open links: " + url);
            return;
        }
        opener.Open(url);
    }
}
