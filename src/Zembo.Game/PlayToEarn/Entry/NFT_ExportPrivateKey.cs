using NFT.API;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The export panel: asks the server for the wallet's private key, shows it and copies it; the key is
/// never stored. Opening it asks first, and copying warns first: the key controls the whole wallet.
/// </summary>
public sealed class NFT_ExportPrivateKey : NftDialog
{
    public const string Path = "UI/NFT_ExportPrivateKey";

    public Button? CopyBtn;
    public Text? KeyText;
    public NftStatus? Status;

    public const string ReadingKey = "Asking the game server for your key...";

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(CopyBtn, OnCopyBtn);
    }

    public const string RevealWarning =
        "Your private key controls everything in your wallet: anyone who sees it can take your Zembos and tokens. Make sure nobody can see your screen.";

    public const string CopyWarning =
        "Other programs on this computer can read what you copy. Paste the key only into a wallet you trust. The game clears the clipboard in 60 seconds if the key is still on it.";

    /// <summary>Asks before the key appears on screen; opens the panel only on the yes.</summary>
    public static void AskAndOpen() =>
        NftPanels.Confirm("SHOW PRIVATE KEY?", RevealWarning, "SHOW KEY", () => NftPanels.Open<NFT_ExportPrivateKey>(Path));

    public const string CopyTitle = "COPY PRIVATE KEY?";

    /// <summary>Warns before the key from <paramref name="key"/> goes on the clipboard at <paramref name="at"/>; cleared again after a minute.</summary>
    public static void WarnAndCopy(Func<string?> key, Zembo.Engine.Core.SceneObject at) => NftPanels.CopySecret(CopyTitle, CopyWarning, key, at);

    public override void Show()
    {
        base.Show();
        SetKey("");
        ReadKey();
    }

    /// <summary>The server answers again: a key that did not come is asked for again; one shown is not asked for twice.</summary>
    public override void Reload()
    {
        if (Status is { CanRetry: true }) ReadKey();
    }

    // The box stays empty until the key is there, so the status line says what it waits for, or why it did not come, with RETRY.
    private void ReadKey()
    {
        Status?.Working(ReadingKey);
        // Runs on this panel: closing it drops the request.
        Wallet.Instance.Wallet_ExportKey(result =>
        {
            if (result is { success: true, data: { Length: > 0 } key })
            {
                Status?.Clear();
                SetKey(key);
            }
            else Status?.Failed(PlayerTexts.ReadFailure(result), ReadKey);
        }, this);
    }

    public void OnCopyBtn()
    {
        if (KeyText == null || CopyBtn == null || string.IsNullOrEmpty(KeyText.Value)) return;
        WarnAndCopy(() => SceneObject.IsDestroying ? null : KeyText.Value, CopyBtn.SceneObject);
    }

    private void SetKey(string key)
    {
        if (KeyText != null) KeyText.Value = key;
    }
}
