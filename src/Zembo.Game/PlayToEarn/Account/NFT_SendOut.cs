using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// Sending USDC or a Zembo from the wallet to any address: the form (what, to whom, how much), the server's review (the
/// recipient as its checksum writes it, what leaves, the fee from the spending account, what arrives), then the
/// send-out itself and its receipt. The player's address needs no ether: the game pays the gas.
/// </summary>
public sealed class NFT_SendOut : NftDialog
{
    public const string Path = "UI/NFT_SendOut";
    public const string Zembo = "ZEMBO";

    public SceneObject? FormView;
    public Dropdown? WhatDropDown;
    public InputField? ToInput;
    public SceneObject? AmountRow;
    public InputField? AmountInput;
    public Text? AvailableText;
    public Button? ReviewBtn;
    public SceneObject? ReviewView;
    public Text? ToText;
    public Text? SendText;
    public Text? FeeText;
    public Text? ReceiveText;
    public Button? BackBtn;
    public Button? ConfirmBtn;

    // The option list's entries after USDC: the player's Zembos whose tokens are minted, by their IDs.
    private readonly List<(string Id, string Name)> _zembos = [];
    private (string To, string Asset, string Amount, string Zembo)? _reviewed;
    private bool _lock;
    private string _fee = "";

    /// <summary>True while a review or a send-out is in flight.</summary>
    public bool IsLocked => _lock;

    /// <summary>Runs once a send-out went through, so the panels behind can show the new figures.</summary>
    public Action? OnSent;

    protected override void Awake()
    {
        base.Awake();
        WhatDropDown?.OnValueChanged.AddListener(_ => OnWhatChanged());
        NftPanels.Bind(ReviewBtn, OnReview);
        NftPanels.Bind(BackBtn, () => ShowReview(false));
        NftPanels.Bind(ConfirmBtn, OnConfirm);
    }

    public override void Show()
    {
        base.Show();
        ShowReview(false);
        if (WhatDropDown != null)
        {
            WhatDropDown.Options = [new Dropdown.OptionData { Text = Money.Usdc }];
            WhatDropDown.Value = 0;
            WhatDropDown.RefreshShownValue();
        }
        _zembos.Clear();
        OnWhatChanged();
        if (AvailableText != null) AvailableText.Value = PlayerTexts.Unknown;
        Wallet.Instance.Wallet_Balance(result =>
        {
            if (SceneObject.IsDestroying || result is not { success: true, data: { } items } || AvailableText == null) return;
            AvailableText.Value = items.Find(i => i.asset == Money.Usdc)?.balance ?? "0";
        }, this);
        NFTS.Instance.NFTS_MyZembos(result =>
        {
            if (SceneObject.IsDestroying || result is not { success: true, data: { } zembos } || WhatDropDown == null) return;
            // Only a Zembo whose token is minted lives at the player's address, so only such a one can be sent.
            foreach (var zembo in zembos.Where(z => z.tokenAddress is { Length: > 0 }))
            {
                _zembos.Add((zembo.ID, zembo.name ?? zembo.IDName));
                WhatDropDown.Options.Add(new Dropdown.OptionData { Text = zembo.name ?? zembo.IDName });
            }
        }, this);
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
        var (asset, amount) = zembo is null ? (Money.Usdc, AmountInput?.Text.Trim() ?? "") : (Zembo, "");
        if (to.Length == 0 || (zembo is null && amount.Length == 0))
        {
            NftPanels.Message("", zembo is null ? "Enter the address to send to and the amount." : "Enter the address to send to.", false);
            return;
        }
        _lock = true;
        NftPanels.Busy(ReviewBtn, true);
        Wallet.Instance.Wallet_SendQuote(to, asset, amount, zembo ?? "", result =>
        {
            _lock = false;
            NftPanels.Busy(ReviewBtn, false);
            if (SceneObject.IsDestroying) return;
            if (result is not { success: true, data: { } quote })
            {
                if (result != null) NftPanels.Message("", PlayerTexts.Refusal(result), false);
                else NftPanels.ServerUnreachable();
                return;
            }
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
        var receipt = Receipt(SendText?.Value ?? "", _fee, ReceiveText?.Value ?? "", send.To);
        // One intent with one key: a lost answer is asked again until the server tells, and Confirm stays off meanwhile.
        var started = MoneyCalls.Start<WalletSendResult>(this, "Send " + (SendText?.Value ?? "") + " to " + NFT_Blance.ShortAddress(send.To), ConfirmBtn, "SENDING...", null,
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
                NftPanels.Message("", PlayerTexts.Refusal(refused), true);
            });
        if (started == null) _lock = false;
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
