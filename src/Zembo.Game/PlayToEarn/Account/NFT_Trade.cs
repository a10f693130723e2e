using NFT.API;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// The trade panel: exchanges ZUQ for USDC in the spending account at the server's rate, with a
/// live preview of what the typed amount is worth.
/// </summary>
public sealed class NFT_Trade : NftDialog
{
    public const string Path = "UI/NFT_Trade";
    public const string From = Money.Zuq;
    public const string To = Money.Usdc;
    public const string RateLoading = "Exchange Rate Loading...";
    public const string ExchangeSuccess = "Exchange Success";

    public Button? TradeBtn;
    public InputField? FormInput;
    public Button? MaxBtn;
    public Text? FormBlanceText;
    public Text? BNBText;
    public Text? RateText;

    /// <summary>Run once the panel has been closed.</summary>
    public Action? OnClose;

    private int _lock;
    private string _rate = "";
    private string _blance = "";

    /// <summary>Answers still outstanding since the last Show.</summary>
    public int PendingAnswers => _lock;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(MaxBtn, OnMax);
        NftPanels.Bind(TradeBtn, OnTrade);
    }

    public override void Show()
    {
        base.Show();
        if (FormBlanceText != null) FormBlanceText.Value = "0";
        if (RateText != null) RateText.Value = RateLoading;
        _lock = 2;
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            _lock--;
            if (result is not { success: true, data: { } items } || items.Find(i => i.assetsType == From) is not { } zuq) return;
            _blance = zuq.balance;
            if (FormBlanceText != null)
                FormBlanceText.Value = "Balance:" + (Money.TryParseDouble(zuq.balance, out var whole) ? Money.Whole(whole) : zuq.balance);
        }, this);
        Withdraw.Instance.Withdraw_AssetsExchangeRate(From, To, result =>
        {
            _lock--;
            if (result is not { success: true, data: { } rate }) return;
            _rate = rate;
            if (RateText != null && Money.TryParseSingle(rate, out var perZuq))
                RateText.Value = "1" + To + " = " + Money.General(1f / perZuq) + From;
        }, this);
    }

    /// <summary>Destroys the panel, then runs <see cref="OnClose"/>.</summary>
    public override void Close()
    {
        base.Close();
        var then = OnClose;
        OnClose = null;
        then?.Invoke();
    }

    protected override void Update()
    {
        if (_lock > 0 || BNBText == null) return;
        BNBText.Value = Money.TryParseDouble(FormInput?.Text, out var amount) && Money.TryParseDouble(_rate, out var rate)
            ? Money.General(amount * rate)
            : "0.00";
    }

    private void OnMax()
    {
        if (_lock <= 0 && FormInput != null) FormInput.Text = _blance;
    }

    private bool _trading;

    /// <summary>True while an exchange is on its way; the trade button rests until its answer.</summary>
    public bool IsTrading => _trading;

    private void OnTrade()
    {
        if (_lock > 0 || _rate.Length == 0 || _trading) return;
        _trading = true;
        NftPanels.Busy(TradeBtn, true);
        Withdraw.Instance.Withdraw_AssetsExchange(From, FormInput?.Text ?? "", To, result =>
        {
            _trading = false;
            NftPanels.Busy(TradeBtn, false);
            if (result == null) return;
            NftPanels.Message("", result.success ? ExchangeSuccess : PlayerTexts.Refusal(result), true);
            if (result.success) OnExchanged();
        }, this);
    }

    // After an exchange the old amount and balance would invite exchanging it again.
    private void OnExchanged()
    {
        // The money moved even when the panel was closed meanwhile.
        NftPanels.BalancesChanged();
        if (SceneObject.IsDestroying) return;
        if (FormInput != null) FormInput.Text = "";
        Show();
    }
}
