using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// The balance panel: the spending view (what the server keeps for the player, with the Zembos) and
/// the wallet view (the on-chain address, its assets and their dollar total). Every Show rebuilds
/// all three lists from the server; they fill in whatever order the answers come.
/// </summary>
public sealed partial class NFT_Blance : NftDialog
{
    public const string Path = "UI/NFT_Blance";

    public Button? SettingBtn;
    public SceneObject? Centralization;
    public Button? WalletBtn;
    public RectTransform? AssetsListRoot;
    public SceneObject? AssetsListTemplate;
    public Button? SpendingHelpBtn;
    public Button? SpendingTransferBtn;
    public Button? ExchangeBNBBtn;
    public Button? HelpBtn;
    public RectTransform? ZembosRoot;
    public SceneObject? ZembosTemplate;
    public SceneObject? Distributed;
    public Button? HistoryBtn;
    public Button? SpendingBtn;
    public Text? BlanceText;
    public Text? AdressText;
    public Button? CopyAdressBtn;
    public Button? CopySecretBtn;
    public Button? ReceiveBtn;
    public Button? TransferBtn;
    public Button? TradeBtn;
    public Button? SendBtn;
    public Button? WalletHelpBtn;
    public RectTransform? WalletListRoot;
    public SceneObject? WalletListTemplate;
    public NftStatus? AssetsStatus;
    public NftStatus? WalletStatus;

    public const string ReadingBalances = "Reading your balances";
    public const string ReadingWallet = "Reading your wallet";

    // Only the newest request of each list may fill it, so two quick Shows never leave doubled rows.
    private int _assetsRequest;
    private int _walletRequest;
    private int _zembosRequest;

    /// <summary>The full address of the stored wallet, or null without one.</summary>
    public static string? WalletAddress => NFTServer.Instance.WalletData?.data?.walletAddress;

    /// <summary>The Zembo section, which is shown only when the player owns at least one.</summary>
    public SceneObject? ZembosSection => ZembosRoot?.SceneObject.Parent?.Parent;

    public override void Show()
    {
        base.Show();
        Reload();
    }

    public override void Reload()
    {
        RefreshAssetsList();
        if (AdressText != null) AdressText.Value = ShortAddress(WalletAddress);
        RefreshWalletBlance();
        NftPanels.SetShown(ZembosSection, false);
        RefreshZembos();
    }

    /// <summary>The first and last seven characters around "..."; an address shorter than seven is shown whole.</summary>
    public static string ShortAddress(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        return address.Length < 7 ? address : address[..7] + "..." + address[^7..];
    }

    public void RefreshAssetsList()
    {
        Clear(AssetsListRoot);
        var request = ++_assetsRequest;
        AssetsStatus?.Working(ReadingBalances + "...");
        // This request runs on the server client, so the panel may be gone when it answers.
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            if (SceneObject.IsDestroying || request != _assetsRequest) return;
            if (result is not { success: true, data: { } items })
            {
                // No rows rather than rows of 0: the player holds what the server says, and it did not say.
                AssetsStatus?.Failed(result == null ? PlayerTexts.NotRead : PlayerTexts.Refusal(result), RefreshAssetsList);
                return;
            }
            AssetsStatus?.Clear();
            foreach (var item in items) AddRow(AssetsListTemplate, AssetsListRoot)?.SetData(item);
        }, null);
    }

    public void RefreshWalletBlance()
    {
        Clear(WalletListRoot);
        var request = ++_walletRequest;
        if (BlanceText != null) BlanceText.Value = PlayerTexts.Unknown;
        WalletStatus?.Working(ReadingWallet + "...");
        Wallet.Instance.Wallet_Balance(result =>
        {
            if (request != _walletRequest) return;
            if (result is not { success: true, data: { } items })
            {
                WalletStatus?.Failed(result == null ? PlayerTexts.NotRead : PlayerTexts.Refusal(result), RefreshWalletBlance);
                return;
            }
            WalletStatus?.Clear();
            var sum = 0f;
            foreach (var item in items)
            {
                AddRow(WalletListTemplate, WalletListRoot)?.SetData(item);
                if (Money.TryParseSingle(item.toUsd, out var usd)) sum += usd;
            }
            if (BlanceText != null) BlanceText.Value = Money.General(sum);
        }, this);
    }

    public void RefreshZembos()
    {
        Clear(ZembosRoot);
        var request = ++_zembosRequest;
        NFTS.Instance.NFTS_MyZembos(result =>
        {
            if (request != _zembosRequest || result is not { success: true, data: { } zembos }) return;
            var shown = 0;
            foreach (var zembo in zembos)
            {
                if (ZembosTemplate == null || ZembosRoot == null) break;
                var copy = ZembosTemplate.Clone(ZembosRoot.SceneObject);
                copy.SetActive(true);
                copy.GetComponent<NFT_ZembosPreviewItem>()?.SetData(zembo);
                shown++;
            }
            if (shown > 0) NftPanels.SetShown(ZembosSection, true);
        }, this);
    }

    private static NFT_AssetItem? AddRow(SceneObject? template, RectTransform? root)
    {
        if (template == null || root == null) return null;
        var row = template.Clone(root.SceneObject);
        row.SetActive(true);
        return row.GetComponent<NFT_AssetItem>();
    }

    private void Clear(RectTransform? root)
    {
        if (root == null) return;
        foreach (var child in root.SceneObject.Children) Destroy(child);
    }
}
