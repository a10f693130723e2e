using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// Sending USDC or a Zembo from the wallet to any address: the form (what, to whom, how much), the server's review (the
/// recipient as its checksum writes it, what leaves, the fee from the spending account, what arrives), then the
/// send-out itself and its receipt. The player's address needs no ether: the game pays the gas. The amount is read as
/// the transfer's is, and the status line tells what the server is being asked, how long it takes and what failed.
/// Until the wallet is read the amount available shows "-", never 0.
/// </summary>
public sealed class NFT_SendOut : NftDialog
{
    public const string Path = "UI/NFT_SendOut";
    public const string Zembo = "ZEMBO";
    public const string ReadingWallet = "Reading your wallet";
    public const string AskingReview = "Asking the game server to review the send-out";
    public const string ReviewNotRead = "Could not get the review from the game server.";
    public const string EnterAddress = "Enter the address to send to.";

    public SceneObject? FormView;
    public Dropdown? WhatDropDown;
    public InputField? ToInput;
    public SceneObject? AmountRow;
    public InputField? AmountInput;
    public Text? AmountMessage;
    public Text? AvailableText;
    public Button? ReviewBtn;
    public SceneObject? ReviewView;
    public Text? ToText;
    public Text? SendText;
    public Text? FeeText;
    public Text? ReceiveText;
    public Button? BackBtn;
    public Button? ConfirmBtn;
    public NftStatus? Status;

    // The option list's entries after USDC: the player's Zembos whose tokens are minted, by their IDs.
    private readonly List<(string Id, string Name)> _zembos = [];
    private (string To, string Asset, string Amount, string Zembo)? _reviewed;
    private bool _lock;
    private string _fee = "";
    private Money? _available;
    private AmountEntry? _amount;
    private int _request;

    /// <summary>True while a review or a send-out is in flight.</summary>
    public bool IsLocked => _lock;

    /// <summary>The wallet's USDC once read; null while it is not known.</summary>
    public Money? Available => _available;

    /// <summary>The amount field as the panel reads it: capped at the wallet's USDC.</summary>
    public AmountEntry Amount => _amount ??= new AmountEntry(AmountInput, AmountMessage, Money.Usdc, () => _available);

    /// <summary>Runs once a send-out went through, so the panels behind can show the new figures.</summary>
    public Action? OnSent;

    protected override void Awake()
    {
        base.Awake();
        _ = Amount;
        WhatDropDown?.OnValueChanged.AddListener(_ => OnWhatChanged());
        NftPanels.Bind(ReviewBtn, OnReview);
        NftPanels.Bind(BackBtn, () => ShowReview(false));
        NftPanels.Bind(ConfirmBtn, OnConfirm);
    }

    public override void Show()
    {
        base.Show();
        ShowReview(false);
        Reload();
    }

    /// <summary>Reads the wallet's USDC and the player's minted Zembos again; the amount available shows "-" until then.</summary>
    public override void Reload()
    {
        // A review or a send-out on its way has the status line; the form's figures wait until it is answered.
        if (_lock) return;
        _available = null;
        if (AvailableText != null) AvailableText.Value = PlayerTexts.Unknown;
        Status?.Working(ReadingWallet + "...");
        var request = ++_request;
        var (pending, failure) = (2, (string?)null);
        void Read(string? failed)
        {
            failure ??= failed;
            if (--pending > 0) return;
            if (failure != null) Status?.Failed(failure, Reload);
            else Status?.Clear();
        }
        Wallet.Instance.Wallet_Balance(result =>
        {
            if (SceneObject.IsDestroying || request != _request) return;
            if (result is not { success: true, data: { } items })
            {
                Read(result == null ? PlayerTexts.NotRead : PlayerTexts.Refusal(result));
                return;
            }
            // No USDC entry is none held.
            var usdc = items.Find(i => i.asset == Money.Usdc);
            _available = usdc != null && Money.TryParse(usdc.balance, Money.Usdc, out var held) ? held : new Money(0, Money.Usdc);
            if (AvailableText != null) AvailableText.Value = _available.Value.Amount;
            Read(null);
        }, this);
        NFTS.Instance.NFTS_MyZembos(result =>
        {
            if (SceneObject.IsDestroying || request != _request) return;
            if (result is not { success: true, data: { } zembos })
            {
                Read(result == null ? PlayerTexts.NotRead : PlayerTexts.Refusal(result));
                return;
            }
            // Only a Zembo whose token is minted lives at the player's address, so only such a one can be sent.
            ListZembos(zembos.Where(z => z.tokenAddress is { Length: > 0 }).Select(z => (z.ID, z.name ?? z.IDName)));
            Read(null);
        }, this);
    }

    // The list anew, keeping the Zembo chosen if it is still there.
    private void ListZembos(IEnumerable<(string Id, string Name)> minted)
    {
        var chosen = ChosenZembo;
        _zembos.Clear();
        _zembos.AddRange(minted);
        if (WhatDropDown == null) return;
        WhatDropDown.Options = [new Dropdown.OptionData { Text = Money.Usdc }, .. _zembos.Select(z => new Dropdown.OptionData { Text = z.Name })];
        WhatDropDown.Value = _zembos.FindIndex(z => z.Id == chosen) + 1;
        WhatDropDown.RefreshShownValue();
        OnWhatChanged();
    }

    /// <summary>USDC when the first option is chosen; else the chosen Zembo's ID.</summary>
    public string? ChosenZembo => WhatDropDown is { Value: > 0 and var i } && i - 1 < _zembos.Count ? _zembos[i - 1].Id : null;

    private void OnWhatChanged() => NftPanels.SetShown(AmountRow, ChosenZembo is null);

    private void ShowReview(bool review)
    {
        NftPanels.SetShown(FormView, !review);
        NftPanels.SetShown(ReviewView, review);
        if (!review) _reviewed = null;
    }

    private void OnReview()
    {
        if (_lock) return;
        var to = ToInput?.Text.Trim() ?? "";
        var zembo = ChosenZembo;
        // The amount is refused before the address is asked for: both stand under the field or in the message.
        var amount = "";
        if (zembo is null)
        {
            if (Amount.ToSend() is not { } money) return;
            amount = money.Amount;
        }
        if (to.Length == 0)
        {
            NftPanels.Message("", EnterAddress, false);
            return;
        }
        var asset = zembo is null ? Money.Usdc : Zembo;
        _lock = true;
        NftPanels.Busy(ReviewBtn, true);
        Status?.Working(AskingReview + "...");
        Wallet.Instance.Wallet_SendQuote(to, asset, amount, zembo ?? "", result =>
        {
            _lock = false;
            NftPanels.Busy(ReviewBtn, false);
            if (SceneObject.IsDestroying) return;
            if (result is not { success: true, data: { } quote })
            {
                // No answer is worth another try; a refusal is the server's word on this form, shown as it stands.
                if (result == null)
                {
                    Status?.Failed(ReviewNotRead, OnReview);
                    return;
                }
                Status?.Clear();
                NftPanels.Message("", PlayerTexts.Refusal(result), false);
                return;
            }
            Status?.Clear();
            var what = zembo is null ? $"{quote.amount} {quote.asset}" : ZemboName(zembo);
            SetText(ToText, quote.to ?? to);
            SetText(SendText, what);
            _fee = $"{quote.fee} {quote.feeAsset}";
            SetText(FeeText, _fee + " from your spending account");
            SetText(ReceiveText, zembo is null ? $"{quote.receive} {quote.asset}" : what);
            _reviewed = (quote.to ?? to, asset, amount, zembo ?? "");
            ShowReview(true);
        }, this);
    }

    private string ZemboName(string id) => _zembos.Find(z => z.Id == id).Name ?? id;

    private void OnConfirm()
    {
        if (_lock || _reviewed is not { } send) return;
        _lock = true;
        // Back to the form would offer a second send-out while this one is on its way; the X closes the panel and History follows it.
        NftPanels.Busy(BackBtn, true);
        var receipt = Receipt(SendText?.Value ?? "", _fee, ReceiveText?.Value ?? "", send.To);
        // One intent with one key: a lost answer is asked again until the server tells, and Confirm stays off meanwhile.
        var started = MoneyCalls.Start<WalletSendResult>(this, "Send " + (SendText?.Value ?? "") + " to " + NFT_Blance.ShortAddress(send.To), ConfirmBtn, "SENDING...", Status,
            (key, reply) => Wallet.Instance.Wallet_Send(send.To, send.Asset, send.Amount, send.Zembo, reply, null, key),
            done =>
            {
                _lock = false;
                Close();
                if (done.data?.sendId is { Length: > 0 } id) NftPanels.Message("SENT OUT", receipt + "\nSend-out " + NFT_Blance.ShortAddress(id), id, CopyId);
                else NftPanels.Message("SENT OUT", receipt, false);
                OnSent?.Invoke();
            },
            refused =>
            {
                _lock = false;
                NftPanels.Busy(BackBtn, false);
                NftPanels.Message("", PlayerTexts.Refusal(refused), true);
            });
        if (started != null) return;
        _lock = false;
        NftPanels.Busy(BackBtn, false);
    }

    /// <summary>The receipt's button that copies the whole send-out id.</summary>
    public const string CopyId = "COPY SEND-OUT ID";

    /// <summary>What the receipt says of a send-out on its way.</summary>
    public static string Receipt(string sent, string fee, string received, string to) => string.Join("\n",
        "Sent: " + sent, "To: " + NFT_Blance.ShortAddress(to), "Fee: " + fee, "They receive: " + received, OnItsWay);

    /// <summary>What the receipt adds while the send-out still waits for the chain.</summary>
    public const string OnItsWay = "On its way; History shows its transaction.";

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
