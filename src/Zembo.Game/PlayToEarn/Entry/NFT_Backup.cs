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

    public void OnCopyBtn()
    {
        var words = NFTServer.Instance.WalletData?.data?.words;
        if (words == null || CopyBtn == null) return;
        NftPanels.Copy(words, CopyBtn.SceneObject);
    }
}
