/*
 * Connects the balance panel's buttons to what they do: switching views, opening other panels, and
 * copying the address or the exported key. Awake adds the listeners, and the private methods run
 * on a press. The address is read at that moment, while the key is requested from Wallet and
 * copied in its callback.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

public sealed partial class NFT_Blance
{
    public const int SpendingHelpTip = 1001;
    public const int WalletHelpTip = 1003;

    protected override void Awake()
    {
        // A button field left null is skipped by ?., so the remaining buttons still get their
        // listeners.
        CloseBtn?.OnClick.AddListener(Close);
        SettingBtn?.OnClick.AddListener(() => NftPanels.FindOrLoad<NFT_Setting>(NFT_Setting.Path)?.Show());
        SpendingBtn?.OnClick.AddListener(() => ShowView(spending: true));
        WalletBtn?.OnClick.AddListener(() => ShowView(spending: false));
        SpendingHelpBtn?.OnClick.AddListener(() => NFT_QuestionMarkTips.ShowTips(SpendingHelpTip, true));
        WalletHelpBtn?.OnClick.AddListener(() => NFT_QuestionMarkTips.ShowTips(WalletHelpTip, true));
        SpendingTransferBtn?.OnClick.AddListener(OpenTransfer);
        TransferBtn?.OnClick.AddListener(OpenTransfer);
        ExchangeBNBBtn?.OnClick.AddListener(() =>
        {
            // The balance panel may have closed before the trade panel does.
            if (OpenTrade() is { } trade) trade.OnClose = () => { if (!SceneObject.IsDestroying) Show(); };
        });
        TradeBtn?.OnClick.AddListener(() => OpenTrade());
        HelpBtn?.OnClick.AddListener(() => NftPanels.FindOrLoad<NFT_Community>(NFT_Community.Path)?.Show());
        CopyAdressBtn?.OnClick.AddListener(OnCopyAdress);
        CopySecretBtn?.OnClick.AddListener(OnCopySecret);
        ReceiveBtn?.OnClick.AddListener(() => NftPanels.FindOrLoad<NFT_Receive>(NFT_Receive.Path)?.Show());
    }

    private void ShowView(bool spending)
    {
        // Both sections are set from one flag in opposite ways: true shows Centralization and
        // hides Distributed.
        Centralization?.SetActive(spending);
        Distributed?.SetActive(!spending);
    }

    private static void OpenTransfer() => NftPanels.FindOrLoad<NFT_Transfer>(NFT_Transfer.Path)?.Show();

    private static NFT_Trade? OpenTrade()
    {
        // FindOrLoad can give null, so callers must check the result before they set OnClose.
        var trade = NftPanels.FindOrLoad<NFT_Trade>(NFT_Trade.Path);
        trade?.Show();
        return trade;
    }

    private void OnCopyAdress()
    {
        if (WalletAddress is { } address && CopyAdressBtn != null) NFT_CopyTips.Copy(address, CopyAdressBtn.SceneObject);
    }

    private void OnCopySecret() =>
        Wallet.Instance.Wallet_ExportKey(result =>
        {
            // An empty key fails the Length pattern and leaves the clipboard as it was.
            if (result is { success: true, data: { Length: > 0 } key } && CopySecretBtn != null) NFT_CopyTips.Copy(key, CopySecretBtn.SceneObject);
        }, this);
}
