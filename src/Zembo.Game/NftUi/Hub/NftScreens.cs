using NFT;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

/// <summary>The hub screens' small habits: open a panel by find-or-load, the community link, button binding and showing parts.</summary>
public static class NftScreens
{
    /// <summary>The open panel of type <typeparamref name="T"/>, else a new one from <paramref name="path"/>, shown; none (logged) when the template is missing.</summary>
    public static T? Open<T>(string path) where T : class, UIInterface
    {
        var panel = Find<T>(path);
        panel?.Show();
        return panel;
    }

    /// <summary>The open panel or a new one from <paramref name="path"/>, not yet shown.</summary>
    public static T? Find<T>(string path) where T : class, UIInterface
    {
        var panel = NftPanels.FindOrLoad<T>(path);
        if (panel == null) Log.Error($"NFT: no {typeof(T).Name} panel at '{path}'");
        return panel;
    }

    /// <summary>Opens the community chat (the configured discord link) in the system browser.</summary>
    public static void OpenCommunity() => NftPanels.OpenLink(NFTConfig.Instance.discord);

    /// <summary>Binds <paramref name="button"/> to <paramref name="handler"/> alone.</summary>
    public static void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    public static void SetShown(Component? component, bool shown) => component?.SceneObject.SetActive(shown);

    /// <summary>Makes the panel the root's last child, drawn over every other panel.</summary>
    public static void BringToTop(Component panel) => panel.SceneObject.SetAsLastSibling();
}
