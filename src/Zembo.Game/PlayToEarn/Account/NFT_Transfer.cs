using NFT.API;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// The transfer panel: an amount of USDC, capped at the spending account's USDC balance, handed to
/// the confirmation panel. USDC is the only asset that can leave the spending account. Until the balance
/// is read it shows "-", never 0, and nothing can be sent.
/// </summary>
public sealed class NFT_Transfer : NftDialog
{
    public const string Path = "UI/NFT_Transfer";
    public const string Asset = Money.Usdc;
    public const string ReadingBalance = "Reading your balance";

    public Dropdown? AssetDropDown;
    public Button? AllAmountBnt;
    public InputField? AmountInput;
    public Button? TranferBtn;
    public Text? AvailableText;
    public Button? DirBtn;
    public Text? AmountMessage;
    public NftStatus? Status;

    private Money? _available;
    private AmountEntry? _amount;
    private int _request;

    /// <summary>The USDC balance once read; null while it is not known.</summary>
    public Money? Available => _available;

    /// <summary>The amount field as the panel reads it.</summary>
    public AmountEntry Amount => _amount ??= new AmountEntry(AmountInput, AmountMessage, Asset, () => _available);

    protected override void Awake()
    {
        base.Awake();
        _ = Amount;
        NftPanels.Bind(AllAmountBnt, () =>
        {
            if (_available is { } all) Amount.Fill(all.Amount);
            else Amount.Say(PlayerTexts.BalanceUnknown);
        });
        NftPanels.Bind(DirBtn, () => NftPanels.Message("TIPS", "coming soon...", false));
        NftPanels.Bind(TranferBtn, OnTransfer);
    }

    public override void Show()
    {
        base.Show();
        Reload();
    }

    /// <summary>Reads the USDC balance again; it shows "-" until the answer.</summary>
    public override void Reload()
    {
        _available = null;
        if (AvailableText != null) AvailableText.Value = PlayerTexts.Unknown;
        Status?.Working(ReadingBalance + "...");
        var request = ++_request;
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            if (SceneObject.IsDestroying || request != _request) return;
            if (result is not { success: true, data: { } items })
            {
                Status?.Failed(result == null ? PlayerTexts.NotRead : PlayerTexts.Refusal(result), Reload);
                return;
            }
            // The whole balance, not the free part: the server decides what may leave. No USDC entry is none held.
            var usdc = items.Find(i => i.assetsType == Asset);
            _available = usdc != null && Money.TryParse(usdc.balance, Asset, out var held) ? held : new Money(0, Asset);
            if (AvailableText != null) AvailableText.Value = _available.Value.Amount;
            Status?.Clear();
        }, null);
    }

    private void OnTransfer()
    {
        if (Amount.ToSend() is not { } amount) return;
        var confirm = NftPanels.Find<NFT_TransferConfirm>(NFT_TransferConfirm.Path);
        if (confirm == null) return;
        confirm.Show();
        NftPanels.BringToTop(confirm);
        confirm.OnTransferred = OnTransferred;
        confirm.Set(new NFT_TransferConfirm.CurrencyInfo { name = Asset, amount = amount.Value });
    }

    // After a withdrawal the old amount would invite sending it again; the balance is read again as money moved.
    private void OnTransferred()
    {
        if (!SceneObject.IsDestroying) Amount.Clear();
    }
}
