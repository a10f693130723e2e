using Zembo.Engine.UI;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>The backup panel: the stored wallet's mnemonic words, one per slot, and a button that copies the whole phrase.</summary>
public sealed class NFT_Backup : NftDialog
{
    public const string Path = "UI/NFT_Backup";

    public Button? CopyBtn;
    public List<Text> Texts = [];

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(CopyBtn, OnCopyBtn);
    }

    public override void Show()
    {
        base.Show();
        foreach (var slot in Texts) slot.Value = "";
        var words = NFTServer.Instance.WalletData?.data?.words;
        if (words == null) return;
        // The words as the server knows them, one per slot, whatever spacing a record from an older build kept.
        var pieces = NFT.API.MnemonicWords.Split(words);
        for (var i = 0; i < pieces.Length && i < Texts.Count; i++) Texts[i].Value = pieces[i];
    }

    public const string CopyTitle = "COPY SECRET WORDS?";

    public const string CopyWarning =
        "Anyone who has these words owns your wallet, and other programs on this computer can read what you copy. Paste them only where you keep them safe. The game clears the clipboard in 60 seconds if they are still on it.";

    /// <summary>Warns before the words go on the clipboard, as the key's copy does; cleared again after a minute.</summary>
    public static void WarnAndCopy(Func<string?> words, Zembo.Engine.Core.SceneObject at) => NftPanels.CopySecret(CopyTitle, CopyWarning, words, at);

    public void OnCopyBtn()
    {
        if (NFTServer.Instance.WalletData?.data?.words == null || CopyBtn == null) return;
        WarnAndCopy(() => NFTServer.Instance.WalletData?.data?.words, CopyBtn.SceneObject);
    }
}
