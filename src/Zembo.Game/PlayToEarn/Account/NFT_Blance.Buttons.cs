/*
 * Binds the balance panel's buttons to view switching, to the panels they open and to the two copy
 * actions. Awake does the binding, and everything else runs on a press. The exchange and send-out
 * buttons also leave a callback on the panel they open, which shows this one again and so reloads
 * its lists. Copying the key takes a confirmation first, then a request, then the copy.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn.Entry;

namespace Zembo.Game.PlayToEarn.Account;

public sealed partial class NFT_Blance
{
    public const int SpendingHelpTip = 1001;
    public const int WalletHelpTip = 1003;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(SettingBtn, () => NftPanels.Open<NFT_Setting>(NFT_Setting.Path));
        NftPanels.Bind(SpendingBtn, () => ShowView(spending: true));
        NftPanels.Bind(WalletBtn, () => ShowView(spending: false));
        NftPanels.Bind(SpendingHelpBtn, () => NftPanels.Message(SpendingHelpTip, true));
        NftPanels.Bind(WalletHelpBtn, () => NftPanels.Message(WalletHelpTip, true));
        NftPanels.Bind(SpendingTransferBtn, OpenTransfer);
        NftPanels.Bind(TransferBtn, OpenTransfer);
        // Show goes through Reload, so the balances are read from the server again once the trade
        // panel closes.
        NftPanels.Bind(ExchangeBNBBtn, () =>
        {
            // The balance panel may have closed before the trade panel does.
            if (OpenTrade() is { } trade) trade.OnClose = () => { if (!SceneObject.IsDestroying) Show(); };
        });
        NftPanels.Bind(TradeBtn, () => OpenTrade());
        NftPanels.Bind(HelpBtn, () => NftPanels.Open<NFT_Community>(NFT_Community.Path));
        NftPanels.Bind(CopyAdressBtn, OnCopyAdress);
        NftPanels.Bind(CopySecretBtn, OnCopySecret);
        NftPanels.Bind(HistoryBtn, () => NftPanels.Open<NFT_History>(NFT_History.Path));
        NftPanels.Bind(ReceiveBtn, () => NftPanels.Open<NFT_Receive>(NFT_Receive.Path));
        NftPanels.Bind(SendBtn, () =>
        {
            // The balance panel may have closed before the send-out does.
            if (NftPanels.Open<NFT_SendOut>(NFT_SendOut.Path) is { } send) send.OnSent = () => { if (!SceneObject.IsDestroying) Show(); };
        });
    }

    /// <summary>Shows the spending account (<paramref name="spending"/>) or the wallet view.</summary>
    public void ShowView(bool spending)
    {
        // Only visibility changes here; Reload has requested the contents of both views, so
        // switching sends no request.
        NftPanels.SetShown(Centralization, spending);
        NftPanels.SetShown(Distributed, !spending);
    }

    private static void OpenTransfer() => NftPanels.Open<NFT_Transfer>(NFT_Transfer.Path);

    private static NFT_Trade? OpenTrade()
    {
        // Returned so that the exchange button can set OnClose; null when there is no panel.
        var trade = NftPanels.Find<NFT_Trade>(NFT_Trade.Path);
        trade?.Show();
        return trade;
    }

    private void OnCopyAdress()
    {
        // Copies the full address, not the label's short form: 42 characters are shown as 7 + 3 +
        // 7 = 17.
        if (WalletAddress is { } address && CopyAdressBtn != null) NftPanels.Copy(address, CopyAdressBtn.SceneObject);
    }

    // The key goes straight to the clipboard here, so the warning comes before it is even fetched.
    private void OnCopySecret()
    {
        if (CopySecretBtn == null) return;
        // Kept for the callback, which runs after the confirmation and the request and must check
        // that the button's object still exists.
        var at = CopySecretBtn.SceneObject;
        NftPanels.Confirm(NFT_ExportPrivateKey.CopyTitle, NFT_ExportPrivateKey.CopyWarning, "COPY", () =>
            Wallet.Instance.Wallet_ExportKey(result =>
            {
                // A failed answer, an empty key or a destroyed button ends here, with the
                // clipboard untouched.
                if (result is not { success: true, data: { Length: > 0 } key } || at.IsDestroying) return;
                NftPanels.Copy(key, at);
                NftPanels.ClearLater(key);
            }, this));
    }
}
