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

    /// <summary>Money moved on the server: the open balance and transfer panels and the hub's pill and account line read it again.</summary>
    public static void BalancesChanged()
    {
        if (UIRoot.Current == null) return;
        if (UIRoot.Instance.FindUI<NFT_Blance>() is { SceneObject.ActiveSelf: true } balance) balance.Reload();
        if (UIRoot.Instance.FindUI<NFT_Transfer>() is { SceneObject: { ActiveSelf: true, IsDestroying: false } } transfer) transfer.Reload();
        NFT_Main.Find()?.RefreshBalance();
    }

    /// <summary>The server answers again after it could not be reached: every open panel reads its figures anew.</summary>
    public static void ServerBack()
    {
        if (UIRoot.Current is not { } root) return;
        foreach (var child in root.SceneObject.Children)
        {
            if (!child.ActiveSelf || child.IsDestroying) continue;
            if (child.GetComponent<NftPanel>() is { } panel) panel.Reload();
        }
        NFT_Main.Find()?.Reload();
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

    /// <summary>Seconds a copied secret may stay on the clipboard: after that it is cleared, unless something else was copied over it.</summary>
    public const float SecretClipboardSeconds = 60f;

    /// <summary>
    /// Copies a secret (the private key, the secret words) after the warning <paramref name="title"/> and
    /// <paramref name="warning"/> were answered with COPY; <paramref name="secret"/> is asked for only then, and
    /// the clipboard is cleared after <see cref="SecretClipboardSeconds"/> if it still holds it.
    /// </summary>
    public static void CopySecret(string title, string warning, Func<string?> secret, SceneObject at) =>
        Confirm(title, warning, "COPY", () =>
        {
            if (secret() is not { Length: > 0 } text || at.IsDestroying) return;
            Copy(text, at);
            ClearLater(text);
        });

    /// <summary>Clears the clipboard in <see cref="SecretClipboardSeconds"/> if it then still holds <paramref name="secret"/>.</summary>
    public static void ClearLater(string secret)
    {
        var server = ServerClientHost;
        server.StartRoutine(ClearAfter(server, secret));
    }

    // The wait belongs to the server client, which lives for the run: closing the panel must not keep the secret on the clipboard.
    private static Zembo.Engine.Core.Component ServerClientHost => Zembo.Game.ServerClient.Request.NFTServer.Instance;

    private static IEnumerator<Wait> ClearAfter(Zembo.Engine.Core.Component owner, string secret)
    {
        var until = owner.World.Time.UnscaledTime + SecretClipboardSeconds;
        yield return Wait.Until(() => owner.World.Time.UnscaledTime >= until);
        if (Ports.Clipboard.GetText() != secret) yield break;
        Ports.Clipboard.SetText("");
        Log.Info("NFT: a copied secret was cleared from the clipboard");
    }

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

    /// <summary>A request found no server: the offline banner goes up over whatever screen is up.</summary>
    public static void ServerUnreachable() => NFT_Offline.Raise();

    /// <summary>A request got an answer: the offline banner, if it is up, goes and the panels read their figures again.</summary>
    public static void ServerReached() => NFT_Offline.Lower();

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, string> Captions = new();

    /// <summary>
    /// Marks <paramref name="button"/> as working on a call: it takes no press and shows so (greyed, and with
    /// <paramref name="caption"/> in place of its own while one is given) until <see cref="Busy"/> is called again with false.
    /// </summary>
    public static void Busy(Button? button, bool busy, string? caption = null)
    {
        if (button == null) return;
        button.Interactable = !busy;
        if (Caption(button) is not { } text) return;
        if (busy && caption != null)
        {
            if (!Captions.TryGetValue(button, out _)) Captions.Add(button, text.Value);
            text.Value = caption;
        }
        else if (!busy && Captions.TryGetValue(button, out var own))
        {
            text.Value = own;
            Captions.Remove(button);
        }
    }

    /// <summary>The caption of a button of the panels' kit (its face's text), if it has one.</summary>
    public static Text? Caption(Button button) => button.SceneObject.Find("Face/Text")?.GetComponent<Text>();
}
