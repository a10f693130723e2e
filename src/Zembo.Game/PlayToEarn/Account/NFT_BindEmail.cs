using NFT;
using Zembo.Engine.UI;
using Zembo.Game.ServerClient.Request;
using ApiUser = NFT.API.User;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>Binds an e-mail address to the account with a verification code; a sent code starts a cool-down.</summary>
public sealed class NFT_BindEmail : NftDialog
{
    public const string Path = "UI/NFT_BindEmail";
    public const string CodeType = "BindEmail";
    public const string BindRefused = "Email or verification code does not exist";

    public InputField? EmailInput;
    public InputField? CodeInput;
    public Button? BindBtn;
    public Button? SendCodeBtn;
    public Text? TimingText;
    public Text? TitelText;

    private bool _binding;
    private bool _sending;
    private float _left;

    /// <summary>Seconds left before another code may be asked for.</summary>
    public float CooldownLeft => _left;

    public bool IsBinding => _binding;

    /// <summary>True while a code request is on its way.</summary>
    public bool IsSending => _sending;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(SendCodeBtn, OnSendCode);
        NftPanels.Bind(BindBtn, OnBind);
    }

    public override void Show()
    {
        base.Show();
        NFTLog.Instance.LogEnterBindEmail();
    }

    protected override void Update()
    {
        var counting = _left > 0;
        if (counting)
        {
            _left -= Time.DeltaTime;
            if (TimingText != null) TimingText.Value = ((int)_left).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        NftPanels.SetShown(SendCodeBtn, !counting);
        NftPanels.SetShown(TimingText, counting);
    }

    /// <summary>What is wrong with <paramref name="email"/> as an address, in the player's words; null when it looks like one.</summary>
    public static string? EmailProblem(string email)
    {
        var at = email.IndexOf('@');
        if (email.Length == 0) return "Please enter your e-mail address.";
        if (at < 0) return "An e-mail address needs an @ between the name and the domain, as in name@example.com.";
        if (at == 0) return "An e-mail address needs a name before the @, as in name@example.com.";
        var domain = email[(at + 1)..];
        if (domain.Length == 0 || !domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.'))
            return "The part after the @ must be a domain such as example.com, as in name@example.com.";
        return null;
    }

    // A wrong address is said at once rather than ignored, so the player knows why nothing happens.
    private bool CheckEmail(string email)
    {
        if (EmailProblem(email) is not { } problem) return true;
        NftPanels.Message("", problem, false);
        return false;
    }

    private void OnSendCode()
    {
        var email = EmailInput?.Text ?? "";
        // A press while a code is on its way would ask again, and the server's cool-down would refuse it with a message.
        if (_left > 0 || _sending || !CheckEmail(email)) return;
        _sending = true;
        NftPanels.Busy(SendCodeBtn, true);
        ApiUser.Instance.User_SendVerifyCode(email, CodeType, result =>
        {
            _sending = false;
            NftPanels.Busy(SendCodeBtn, false);
            // Not reached or refused, it says so: nothing was sent, and the player may press again.
            if (result is { success: true, data: { status: "true" } sent }) _left = sent.cooldown;
            else if (result is not { success: true }) NftPanels.Message("", PlayerTexts.Refusal(result), false);
        }, null);
    }

    private void OnBind()
    {
        if (_binding) return;
        var email = EmailInput?.Text ?? "";
        var code = CodeInput?.Text ?? "";
        if (!CheckEmail(email)) return;
        if (code.Length == 0)
        {
            NftPanels.Message("", "Please enter the code from the e-mail.", false);
            return;
        }
        _binding = true;
        NftPanels.Busy(BindBtn, true);
        ApiUser.Instance.User_BindEmail(email, code, result =>
        {
            _binding = false;
            NftPanels.Busy(BindBtn, false);
            if (result is not { success: true })
            {
                // Not reached: nothing was bound, and the player may press again.
                NftPanels.Message("", result == null ? PlayerTexts.Unreachable : BindRefused, result != null);
                return;
            }
            if (NFTServer.Instance.LoginData is { } login) login.email = email;
            NftPanels.BalancesChanged();
            Close();
        }, this);
    }
}
