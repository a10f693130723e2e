using NFT.API;
using Zembo.Engine.UI;

/// <summary>The export panel: asks the server for the wallet's private key, shows it and copies it; the key is never stored.</summary>
public sealed class NFT_ExportPrivateKey : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_ExportPrivateKey";

    public Button? CloseBtn;
    public Button? CopyBtn;
    public Text? KeyText;

    protected override void Awake()
    {
        NftPanels.Bind(CloseBtn, Close);
        NftPanels.Bind(CopyBtn, OnCopyBtn);
    }

    public void OnBack() => Close();

    public override void Show()
    {
        base.Show();
        SetKey("");
        // Runs on this panel: closing it drops the request.
        Wallet.Instance.Wallet_ExportKey(result =>
        {
            if (result is { success: true }) SetKey(result.data ?? "");
        }, this);
    }

    public void OnCopyBtn()
    {
        if (KeyText == null || CopyBtn == null || string.IsNullOrEmpty(KeyText.Value)) return;
        NftPanels.Copy(KeyText.Value, CopyBtn.SceneObject);
    }

    private void SetKey(string key)
    {
        if (KeyText != null) KeyText.Value = key;
    }
}
