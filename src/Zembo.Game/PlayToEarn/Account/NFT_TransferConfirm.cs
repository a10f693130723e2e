using NFT.API;
using Zembo.Engine.UI;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// Confirms a transfer: what is sent, the server's fee (taken out of the amount) and what the wallet
/// receives; applies for the withdrawal on confirmation and shows a receipt once it went through. The
/// application is one intent with one key: a lost answer is asked again until the server tells, and Confirm
/// stays off meanwhile, so one confirmation moves the money once.
/// </summary>
public sealed class NFT_TransferConfirm : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_TransferConfirm";

    /// <summary>What is being transferred: the asset code and the exact amount.</summary>
    public sealed class CurrencyInfo
    {
        public string name = "";
        public decimal amount;
    }

    public Text? FeeText;
    public Text? TransferText;
    public Text? ReceiveText;
    public Button? CancelBtn;
    public Button? ConfirmBtn;
    public NftStatus? Status;

    private CurrencyInfo? _form;
    private bool _lock;
    private bool _feeKnown;
    private MoneyIntent? _intent;

    /// <summary>True while the fee query or the application is in flight.</summary>
    public bool IsLocked => _lock;

    /// <summary>The application once confirmed, until it is refused.</summary>
    public MoneyIntent? Intent => _intent;

    public const string AskingFee = "Asking the game server for the fee";
    public const string FeeNotRead = "Could not get the fee from the game server.";

    /// <summary>Runs once a withdrawal went through, so the panels behind can show the new figures.</summary>
    public Action? OnTransferred;

    public void OnBack() => Close();

    protected override void Awake()
    {
        NftPanels.Bind(CancelBtn, Close);
        NftPanels.Bind(ConfirmBtn, OnConfirm);
    }

    public void Set(CurrencyInfo form)
    {
        _form = form;
        _intent = null;
        var amount = new Money(form.amount, form.name);
        if (TransferText != null) TransferText.Value = amount.ToString();
        QueryFee(form);
    }

    private void QueryFee(CurrencyInfo form)
    {
        var amount = new Money(form.amount, form.name);
        SetFigures(PlayerTexts.Unknown, PlayerTexts.Unknown);
        _lock = true;
        _feeKnown = false;
        NftPanels.Busy(ConfirmBtn, true);
        Status?.Working(AskingFee + "...");
        Withdraw.Instance.Withdraw_QueryFee(form.name, amount.Amount, result =>
        {
            if (form != _form || IsDestroyed) return;
            _lock = false;
            // The fee is charged in the transferred asset, whatever the reply names.
            if (result is { success: true, data.amount: { } feeText } && Money.TryParse(feeText, form.name, out var fee))
            {
                var received = amount - fee;
                _feeKnown = received.Value > 0;
                SetFigures(fee.ToString(), _feeKnown ? received.ToString() : "nothing: the amount must be more than the fee");
                Status?.Clear();
            }
            else
            {
                // Nobody confirms a transfer without knowing what it costs.
                Status?.Failed(result == null ? FeeNotRead : PlayerTexts.Refusal(result), () => QueryFee(form));
            }
            NftPanels.Busy(ConfirmBtn, !_feeKnown);
        }, null);
    }

    private void SetFigures(string fee, string received)
    {
        if (FeeText != null) FeeText.Value = fee;
        if (ReceiveText != null) ReceiveText.Value = received;
    }

    private void OnConfirm()
    {
        if (_lock || !_feeKnown || _form is not { } form) return;
        _lock = true;
        var sent = TransferText?.Value ?? "";
        var fee = FeeText?.Value ?? "";
        var received = ReceiveText?.Value ?? "";
        var amount = new Money(form.amount, form.name);
        _intent = MoneyCalls.Start<WithdrawApplyResult>(this, $"Transfer {amount} to your wallet", ConfirmBtn, "SENDING...", Status,
            (key, reply) => Withdraw.Instance.Withdraw_Apply(form.name, amount.Amount, reply, null, key),
            done =>
            {
                _lock = false;
                Close();
                var receipt = Receipt(sent, fee, received, done.data);
                if (done.data?.withdrawId is { Length: > 0 } id) NftPanels.Message("TRANSFER SENT", receipt, id, CopyId);
                else NftPanels.Message("TRANSFER SENT", receipt, false);
                OnTransferred?.Invoke();
            },
            refused =>
            {
                // The player reads why, and a new confirmation is a new intent with a new key.
                _lock = false;
                _intent = null;
                NftPanels.Message("", PlayerTexts.Refusal(refused), true);
            });
        if (_intent == null) _lock = false;
    }

    /// <summary>What the receipt adds while the transfer still waits for the chain.</summary>
    public const string OnItsWay = "On its way: the wallet holds it once the chain confirms; History shows its transaction.";

    /// <summary>The receipt's button that copies the whole withdrawal id, which the receipt shows shortened.</summary>
    public const string CopyId = "COPY WITHDRAWAL ID";

    /// <summary>The receipt of a withdrawal: what left, what it cost, what arrives, its number (shortened), and whether it is still on its way.</summary>
    public static string Receipt(string sent, string fee, string received, WithdrawApplyData? data)
    {
        var lines = new List<string> { "Sent: " + sent, "Fee: " + fee, "Your wallet receives: " + received };
        if (data?.withdrawId is { Length: > 0 } id) lines.Add("Withdrawal " + NFT_Blance.ShortAddress(id));
        if (data?.status == WithdrawApplyData.Pending) lines.Add(OnItsWay);
        return string.Join("\n", lines);
    }
}
