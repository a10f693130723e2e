using NFT.API;
using Zembo.Engine.UI;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// The trade panel: exchanges ZUQ for USDC in the spending account at the server's rate, with a
/// live preview of what the typed amount is worth. A balance or rate that could not be read shows "-"
/// with RETRY; an exchange is one intent with one key, followed to its outcome.
/// </summary>
public sealed class NFT_Trade : NftDialog
{
    public const string Path = "UI/NFT_Trade";
    public const string From = Money.Zuq;
    public const string To = Money.Usdc;
    public const string RateLoading = "Exchange Rate Loading...";
    public const string RateNotRead = "Exchange rate: -";
    public const string ExchangeSuccess = "Exchange Success";
    public const string Reading = "Reading your balance and the exchange rate";

    public Button? TradeBtn;
    public InputField? FormInput;
    public Button? MaxBtn;
    public Text? FormBlanceText;
    public Text? BNBText;
    public Text? RateText;
    public Text? AmountMessage;
    public NftStatus? Status;

    /// <summary>Run once the panel has been closed.</summary>
    public Action? OnClose;

    private int _lock;
    private string _rate = "";
    private string _blance = "";
    private Money? _zuq;
    private bool _failed;
    private int _request;
    private AmountEntry? _amount;
    private MoneyIntent? _trading;

    /// <summary>Answers still outstanding since the last Show.</summary>
    public int PendingAnswers => _lock;

    /// <summary>The amount field as the panel reads it.</summary>
    public AmountEntry Amount => _amount ??= new AmountEntry(FormInput, AmountMessage, From, () => _zuq);

    /// <summary>True while an exchange is on its way or being checked; the trade button rests until its outcome.</summary>
    public bool IsTrading => _trading is { IsSettled: false };

    protected override void Awake()
    {
        base.Awake();
        _ = Amount;
        NftPanels.Bind(MaxBtn, OnMax);
        NftPanels.Bind(TradeBtn, OnTrade);
    }

    public override void Show()
    {
        base.Show();
        Reload();
    }

    /// <summary>Reads the ZUQ balance and the rate again; each shows "-" until its answer, and a failed one offers RETRY.</summary>
    public override void Reload()
    {
        if (FormBlanceText != null) FormBlanceText.Value = "Balance:" + PlayerTexts.Unknown;
        if (RateText != null) RateText.Value = RateLoading;
        _lock = 2;
        _failed = false;
        Status?.Working(Reading + "...");
        var request = ++_request;
        Withdraw.Instance.Withdraw_AssetsBalance(result =>
        {
            if (request != _request) return;
            if (result is { success: true, data: { } items })
            {
                var zuq = items.Find(i => i.assetsType == From);
                _blance = zuq?.balance ?? "0";
                _zuq = Money.TryParse(_blance, From, out var held) ? held : new Money(0, From);
                if (FormBlanceText != null)
                    FormBlanceText.Value = "Balance:" + (Money.TryParseDouble(_blance, out var whole) ? Money.Whole(whole) : _blance);
            }
            else
            {
                Fail(result);
            }
            Answered();
        }, this);
        Withdraw.Instance.Withdraw_AssetsExchangeRate(From, To, result =>
        {
            if (request != _request) return;
            if (result is { success: true, data: { } rate } && Money.TryParseSingle(rate, out var perZuq) && perZuq > 0)
            {
                _rate = rate;
                if (RateText != null) RateText.Value = "1" + To + " = " + Money.General(1f / perZuq) + From;
            }
            else
            {
                _rate = "";
                // Never a spinner that never ends: a rate that did not come says so.
                if (RateText != null) RateText.Value = RateNotRead;
                Fail(result);
            }
            Answered();
        }, this);
    }

    private void Fail(IServerResult? result)
    {
        _failed = true;
        Status?.Failed(result == null ? PlayerTexts.NotRead : PlayerTexts.Refusal(result), Reload);
    }

    private void Answered()
    {
        _lock--;
        if (_lock == 0 && !_failed) Status?.Clear();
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
        if (_rate.Length == 0)
        {
            BNBText.Value = PlayerTexts.Unknown;
            return;
        }
        BNBText.Value = Money.TryReadTyped(Amount.Text, From, out var amount, out _) && Money.TryParseDouble(_rate, out var rate)
            ? Money.General((double)amount.Value * rate)
            : "0.00";
    }

    private void OnMax()
    {
        if (_lock <= 0 && _zuq != null) Amount.Fill(_blance);
    }

    private void OnTrade()
    {
        if (_lock > 0 || IsTrading) return;
        if (_rate.Length == 0)
        {
            Amount.Say(RateNotRead);
            return;
        }
        if (Amount.ToSend() is not { } amount) return;
        _trading = MoneyCalls.Start<WithdrawAssetsExchangeResult>(this, $"Exchange {amount} for {To}", TradeBtn, "TRADING...", Status,
            (key, reply) => Withdraw.Instance.Withdraw_AssetsExchange(From, amount.Amount, To, reply, null, key),
            _ =>
            {
                NftPanels.Message("", ExchangeSuccess, true);
                OnExchanged();
            },
            refused => NftPanels.Message("", PlayerTexts.Refusal(refused), true));
    }

    // After an exchange the old amount and balance would invite exchanging it again.
    private void OnExchanged()
    {
        if (SceneObject.IsDestroying) return;
        Amount.Clear();
        Reload();
    }
}
