using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>A warning in front of the backup panel: the words are about to appear on screen.</summary>
public sealed class NFT_BackupConfirm : NftDialog
{
    public const string Path = "UI/NFT_BackupConfirm";

    public Button? ViewBtn;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(ViewBtn, OnViewBtn);
    }

    public void OnViewBtn()
    {
        NftPanels.Open<NFT_Backup>(NFT_Backup.Path);
        Close();
    }
}
