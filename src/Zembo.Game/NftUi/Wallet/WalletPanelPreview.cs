/*
 * Brings up one wallet screen by itself for a visual check. Start takes the wallet words from the
 * record held or stored by NFTServer, or registers a wallet to get them; LogIn passes them on, and
 * Show runs only once the login reply reports success. Each step starts in the callback of the one
 * before, so a failed step logs a warning and ends the chain with no screen opened.
 */
using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;

/// <summary>
/// Debug scenes "NftWalletCheck*": logs in with the stored wallet (registering one first on a fresh
/// data folder) and opens one wallet screen, so it can be looked at in the window on its own.
/// </summary>
public sealed class WalletPanelPreview : Component
{
    /// <summary>
    /// Matched exactly, case included, against the cases in Show; an unknown name is reported only
    /// after login has succeeded.
    /// </summary>
    public string Open = "Blance";

    /// <summary>On the balance panel, switch to the wallet view.</summary>
    public bool WalletView;

    protected override void Start()
    {
        // Reading WalletData may load the stored record; a record with null or empty words counts
        // as no wallet, so registration follows.
        if (NFTServer.Instance.WalletData?.data?.words is { Length: > 0 } words)
        {
            LogIn(words);
            return;
        }
        Wallet.Instance.Wallet_Register(NFTConfig.Instance.Id, registered =>
        {
            if (registered?.data?.words is { Length: > 0 } fresh) LogIn(fresh);
            else Log.Warning("wallet preview: registration failed");
        }, this);
    }

    private void LogIn(string words) =>
        Wallet.Instance.Wallet_Login(words, login =>
        {
            if (login is { success: true }) Show();
            else Log.Warning("wallet preview: login failed");
        }, this);

    private void Show()
    {
        switch (Open)
        {
            case "Blance":
                var balance = NftPanels.FindOrLoad<NFT_Blance>(NFT_Blance.Path);
                balance?.Show();
                // WalletView matters for this screen alone; the others ignore it.
                if (WalletView && balance != null)
                {
                    balance.Centralization?.SetActive(false);
                    balance.Distributed?.SetActive(true);
                }
                break;
            case "Receive": NftPanels.FindOrLoad<NFT_Receive>(NFT_Receive.Path)?.Show(); break;
            case "Setting": NftPanels.FindOrLoad<NFT_Setting>(NFT_Setting.Path)?.Show(); break;
            case "Transfer": NftPanels.FindOrLoad<NFT_Transfer>(NFT_Transfer.Path)?.Show(); break;
            case "Confirm":
                var confirm = NftPanels.FindOrLoad<NFT_TransferConfirm>(NFT_TransferConfirm.Path);
                confirm?.Show();
                // No transfer has been entered here, so a sample amount of 12.5 gives the dialog
                // something to display.
                confirm?.Set(new NFT_TransferConfirm.CurrencyInfo { name = NFT_Transfer.Asset, amount = 12.5f });
                break;
            case "Trade": NftPanels.FindOrLoad<NFT_Trade>(NFT_Trade.Path)?.Show(); break;
            case "User": NftPanels.FindOrLoad<NFT_User>(NFT_User.Path)?.Show(); break;
            case "Profile": NftPanels.FindOrLoad<NFT_Profile>(NFT_Profile.Path)?.Show(); break;
            case "BindEmail": NftPanels.FindOrLoad<NFT_BindEmail>(NFT_BindEmail.Path)?.Show(); break;
            case "EmailTips": NftPanels.FindOrLoad<NFT_EmailTips>(NFT_EmailTips.Path)?.Show(); break;
            default: Log.Warning("wallet preview: no screen called " + Open); break;
        }
    }
}
