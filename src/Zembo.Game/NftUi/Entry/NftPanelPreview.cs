using Zembo.Engine.Core;
using Zembo.Engine.Platform;

/// <summary>
/// Debug scenes "NftCheck*": opens one play-to-earn screen at start (or runs the entry check and opens
/// <see cref="AfterLogin"/> once it logs in), so each screen can be looked at in the window on its own.
/// </summary>
public sealed class NftPanelPreview : Component
{
    public string Open = "Check";
    public string AfterLogin = "";

    protected override void Start()
    {
        if (Open == "Check")
        {
            NFTServer.Check(ok =>
            {
                Log.Info("NFT preview: entry check ended with " + ok);
                if (ok && AfterLogin.Length > 0) Show(AfterLogin);
            });
        }
        else
        {
            Show(Open);
        }
    }

    private static void Show(string panel)
    {
        switch (panel)
        {
            case "Tips": NFT_QuestionMarkTips.ShowTips(1003, true); break;
            case "Community": NftPanels.Load<NFT_Community>(NFT_Community.Path).Show(); break;
            case "Guide": NftPanels.Load<NFT_GuideFlow>(NFT_GuideFlow.Path).Show(); break;
            case "ForceStop": NftPanels.Load<NFT_ForceStop>(NFT_ForceStop.Path).Show(); break;
            case "ForceUpdate": NftPanels.Load<NFT_ForceUpdate>(NFT_ForceUpdate.Path).Show(); break;
            case "WalletCreate": NftPanels.Load<NFT_WalletCreate>(NFT_WalletCreate.Path).Show(); break;
            case "WalletLogin": NftPanels.Load<NFT_WalletLogin>(NFT_WalletLogin.Path).Show(); break;
            case "Backup": NftPanels.Load<NFT_Backup>(NFT_Backup.Path).Show(); break;
            case "Export": NftPanels.Load<NFT_ExportPrivateKey>(NFT_ExportPrivateKey.Path).Show(); break;
            case "BackupConfirm": NftPanels.Load<NFT_BackupConfirm>(NFT_BackupConfirm.Path).Show(); break;
            default: Log.Warning("NFT preview: no screen called " + panel); break;
        }
    }
}
