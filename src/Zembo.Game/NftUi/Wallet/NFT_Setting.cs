using Zembo.Engine.UI;

/// <summary>The wallet settings: the way to the key backup and to the key export, which open over it.</summary>
public sealed class NFT_Setting : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_Setting";

    /// <summary>Esc closes the panel, as its close button does.</summary>
    public void OnBack() => Close();

    public Button? CloseBtn;
    public Button? BackupBtn;
    public Button? ExportBtn;

    protected override void Awake()
    {
        CloseBtn?.OnClick.AddListener(Close);
        BackupBtn?.OnClick.AddListener(() => NftPanels.FindOrLoad<NFT_Backup>(NFT_Backup.Path)?.Show());
        ExportBtn?.OnClick.AddListener(() => NftPanels.FindOrLoad<NFT_ExportPrivateKey>(NFT_ExportPrivateKey.Path)?.Show());
    }
}
