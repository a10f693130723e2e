using Zembo.Engine.UI;

/// <summary>The wallet settings: the way to the key backup and to the key export, which open over it.</summary>
public sealed class NFT_Setting : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_Setting";

    public Button? CloseBtn;
    public Button? BackupBtn;
    public Button? ExportBtn;

    public void OnBack() => Close();

    protected override void Awake()
    {
        NftPanels.Bind(CloseBtn, Close);
        NftPanels.Bind(BackupBtn, () => NftPanels.Open<NFT_Backup>(NFT_Backup.Path));
        NftPanels.Bind(ExportBtn, NFT_ExportPrivateKey.AskAndOpen);
    }
}
