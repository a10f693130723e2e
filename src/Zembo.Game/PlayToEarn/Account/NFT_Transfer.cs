using NFT.API;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// The transfer panel: an amount of USDC, capped at the spending account's USDC balance, handed to
/// the confirmation panel. USDC is the only asset that can leave the spending account.
/// </summary>
public sealed class NFT_Transfer : NftDialog
{
    public const string Path = "UI/NFT_Transfer";
    public const string Asset = Money.Usdc;

    public Dropdown? AssetDropDown;
    public Button? AllAmountBnt;
    public InputField? AmountInput;
    public Button? TranferBtn;
    public Text? AvailableText;
    public Button? DirBtn;

    private string Available => AvailableText?.Value ?? "0";

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(AmountInput, OnAmountChanged);
        NftPanels.Bind(AllAmountBnt, () =>
        {
            if (AmountInput != null) AmountInput.Text = Available;
        });
        NftPanels.Bind(DirBtn, () => NftPanels.Message("TIPS", "coming soon...", false));
        NftPanels.Bind(TranferBtn, OnTransfer);
    }

    public override void Show()
    {
        base.Show();
        if (AvailableText != null) AvailableText.Value = "0";
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            if (SceneObject.IsDestroying || result is not { success: true, data: { } items }) return;
            // The whole balance, not the free part: the server decides what may leave.
            var usdc = items.Find(i => i.assetsType == Asset);
            if (usdc != null && AvailableText != null) AvailableText.Value = usdc.balance;
        }, null);
    }

    private void OnAmountChanged(string text)
    {
        if (!Money.TryParse(text, Asset, out var amount)) return;
        Money.TryParse(Available, Asset, out var available);
        if (amount > available && AmountInput != null) AmountInput.Text = Available;
    }

    private void OnTransfer()
    {
        if (!Money.TryParse(AmountInput?.Text, out decimal amount)) return;
        var confirm = NftPanels.Find<NFT_TransferConfirm>(NFT_TransferConfirm.Path);
        if (confirm == null) return;
        confirm.Show();
        confirm.OnTransferred = OnTransferred;
        confirm.Set(new NFT_TransferConfirm.CurrencyInfo { name = Asset, amount = amount });
    }

    // After a withdrawal the old amount and balance would invite sending it again.
    private void OnTransferred()
    {
        if (SceneObject.IsDestroying) return;
        if (AmountInput != null) AmountInput.Text = "";
        Show();
        NftPanels.BalancesChanged();
    }
}
