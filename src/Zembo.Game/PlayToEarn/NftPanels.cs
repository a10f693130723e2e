using NFT;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// How every play-to-earn screen opens, finds and binds its panels, shows or hides their parts,
/// hands links to the browser and tells the player something.
/// </summary>
public static class NftPanels
{
    /// <summary>The open panel of type <typeparamref name="T"/>, else a new one from <paramref name="path"/>, shown; none (logged) when the template is missing.</summary>
    public static T? Open<T>(string path) where T : class, UIInterface
    {
        var panel = Find<T>(path);
        panel?.Show();
        return panel;
    }

    /// <summary>The open panel of type <typeparamref name="T"/> under the UI root, else a new one from <paramref name="path"/>, not yet shown; none (logged) when no template exists.</summary>
    public static T? Find<T>(string path) where T : class
    {
        var panel = UIRoot.Instance.FindUI<T>() ?? UIRoot.Instance.LoadUI<T>(path);
        if (panel == null) Log.Error($"NFT: no {typeof(T).Name} panel at '{path}'");
        return panel;
    }

    /// <summary>A new panel from <paramref name="path"/>, even when one is open already.</summary>
    public static T Load<T>(string path) where T : class =>
        UIRoot.Instance.LoadUI<T>(path) ?? throw new InvalidOperationException($"no {typeof(T).Name} panel template at '{path}'");

    /// <summary>Binds <paramref name="button"/> to <paramref name="handler"/> alone.</summary>
    public static void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    /// <summary>Calls <paramref name="handler"/> with the field's text whenever it changes.</summary>
    public static void Bind(InputField? input, Action<string> handler) => input?.OnValueChanged.AddListener(handler);

    public static void SetShown(Component? component, bool shown) => component?.SceneObject.SetActive(shown);

    public static void SetShown(SceneObject? part, bool shown) => part?.SetActive(shown);

    /// <summary>Makes the panel the root's last child, drawn over every other panel.</summary>
    public static void BringToTop(Component panel) => panel.SceneObject.SetAsLastSibling();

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

    /// <summary>Money moved on the server: the open balance panel and the hub's pill and account line read it again.</summary>
    public static void BalancesChanged()
    {
        if (UIRoot.Instance.FindUI<NFT_Blance>() is { SceneObject.ActiveSelf: true } balance) balance.Show();
        NFT_Main.Find()?.RefreshBalance();
    }

    /// <summary>Opens the community chat (the configured discord link) in the system browser.</summary>
    public static void OpenCommunity() => OpenLink(NFTConfig.Instance.discord);

    /// <summary>A message in the shared tips panel, with the community button when <paramref name="withCommunity"/>.</summary>
    public static void Message(string title, string text, bool withCommunity = false) =>
        NFT_QuestionMarkTips.ShowTips(title, text, withCommunity);

    /// <summary>A message in the shared tips panel with a button that copies <paramref name="copy"/> whole, captioned <paramref name="caption"/>.</summary>
    public static void Message(string title, string text, string copy, string caption) => NFT_QuestionMarkTips.ShowTips(title, text, copy, caption);

    /// <summary>The tip numbered <paramref name="tipId"/> of the tips table in the shared tips panel.</summary>
    public static void Message(int tipId, bool withCommunity = true) => NFT_QuestionMarkTips.ShowTips(tipId, withCommunity);

    /// <summary>Puts <paramref name="text"/> on the clipboard and shows the short "copied" toast at <paramref name="at"/>.</summary>
    public static void Copy(string text, SceneObject at) => NFT_CopyTips.Copy(text, at);

    /// <summary>Asks before something that moves money or gives up access; <paramref name="onConfirm"/> runs only on the yes.</summary>
    public static NFT_Confirm? Confirm(string title, string question, string confirmCaption, Action onConfirm, string cancelCaption = "CANCEL",
        (string Caption, Action Action)? other = null)
    {
        var dialog = Open<NFT_Confirm>(NFT_Confirm.Path);
        if (dialog == null) return null;
        BringToTop(dialog);
        dialog.Ask(title, question, confirmCaption, onConfirm, cancelCaption, other);
        return dialog;
    }

    /// <summary>A short line over every panel that fades by itself.</summary>
    public static void Toast(string message)
    {
        if (UIRoot.Current == null) return;
        var toast = Open<NFT_Toast>(NFT_Toast.Path);
        toast?.Say(message);
    }

    /// <summary>Shown on whatever screen is up when a request finds no server.</summary>
    public static void ServerUnreachable() => Toast(PlayerTexts.Unreachable);

    /// <summary>
    /// Marks <paramref name="button"/> as working on a call: it takes no press and shows so until
    /// <see cref="Busy"/> is called again with false.
    /// </summary>
    public static void Busy(Button? button, bool busy)
    {
        if (button != null) button.Interactable = !busy;
    }
}
