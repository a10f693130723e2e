using NFT.API;
using Zembo.Engine.UI;

/// <summary>Confirms a transfer: shows the server's fee, then applies for the withdrawal on confirmation.</summary>
public sealed class NFT_TransferConfirm : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_TransferConfirm";

    /// <summary>What is being transferred: the asset code and the amount.</summary>
    public sealed class CurrencyInfo
    {
        public string name = "";
        public float amount;
    }

    public Text? FeeText;
    public Text? TransferText;
    public Button? CancelBtn;
    public Button? ConfirmBtn;

    private CurrencyInfo? _form;
    private bool _lock;

    /// <summary>True while the fee query or the application is in flight.</summary>
    public bool IsLocked => _lock;

    public void OnBack() => Close();

    protected override void Awake()
    {
        NftPanels.Bind(CancelBtn, Close);
        NftPanels.Bind(ConfirmBtn, OnConfirm);
    }

    public void Set(CurrencyInfo form)
    {
        _form = form;
        var amount = AmountText.General(form.amount);
        if (TransferText != null) TransferText.Value = amount + " " + form.name;
        if (FeeText != null) FeeText.Value = "";
        _lock = true;
        Withdraw.Instance.Withdraw_QueryFee(form.name, amount, result =>
        {
            if (form != _form) return;
            _lock = false;
            // The fee is charged in the transferred asset, whatever the reply names.
            if (result is { success: true, data: { } fee } && FeeText != null) FeeText.Value = fee.amount + " " + form.name;
        }, null);
    }

    private void OnConfirm()
    {
        if (_lock || _form == null) return;
        _lock = true;
        Withdraw.Instance.Withdraw_Apply(_form.name, AmountText.General(_form.amount), result =>
        {
            _lock = false;
            if (result == null) return;
            if (result.success) Close();
            else NftPanels.Message("", result.msg ?? "", true);
        }, null);
    }
}
