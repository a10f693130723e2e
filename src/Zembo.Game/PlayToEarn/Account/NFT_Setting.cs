using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn.Entry;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// The wallet settings: the way to the key backup and to the key export, which open over it. Each
/// warns first, as the way out through log-out does: the backup shows the same HEADS UP step before the words.
/// </summary>
public sealed class NFT_Setting : NftDialog
{
    public const string Path = "UI/NFT_Setting";

    public Button? BackupBtn;
    public Button? ExportBtn;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(BackupBtn, () => NftPanels.Open<NFT_BackupConfirm>(NFT_BackupConfirm.Path));
        NftPanels.Bind(ExportBtn, NFT_ExportPrivateKey.AskAndOpen);
    }
}
