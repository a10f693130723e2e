using NFT;
using NFT.API;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The import step: logs in with the secret words the player types or pastes, hidden until asked to
/// show. A failure says what went wrong and keeps the panel open with the words, so they can be fixed.
/// </summary>
public sealed class NFT_WalletLogin : NftOnboardingPanel, IBackHandler
{
    public const string Path = "UI/NFT_WalletLogin";
    public const string CheckTitle = "TRY AGAIN";

    public InputField? WordsInput;
    public Button? ImportBtn;
    public Button? SkipBtn;
    public Button? ShowBtn;
    public Text? ShowText;

    private bool _lock;

    /// <summary>True while a login with the typed words is on its way.</summary>
    public bool IsLocked => _lock;

    protected override void Awake()
    {
        NftPanels.Bind(ImportBtn, OnImportBtn);
        NftPanels.Bind(SkipBtn, OnSkipBtn);
        NftPanels.Bind(ShowBtn, ToggleShown);
    }

    /// <summary>True while the typed words are readable on screen.</summary>
    public bool WordsShown => WordsInput is { ContentType: not ContentType.Password };

    private void ToggleShown()
    {
        if (WordsInput == null) return;
        WordsInput.ContentType = WordsShown ? ContentType.Password : ContentType.Standard;
        WordsInput.UpdateLabel();
        if (ShowText != null) ShowText.Value = WordsShown ? "HIDE" : "SHOW";
    }

    /// <summary>
    /// Sends the words as the server knows them: lower case, one space apart, whatever the paste
    /// brought. A phrase of the wrong length is not sent.
    /// </summary>
    public void OnImportBtn()
    {
        if (_lock || WordsInput == null) return;
        var words = MnemonicWords.Normalise(WordsInput.Text);
        if (words.Length == 0) return;
        var count = MnemonicWords.Split(words).Length;
        if (!MnemonicWords.HasWalletLength(count))
        {
            NftPanels.Message(CheckTitle, WrongLength(count), false);
            return;
        }
        _lock = true;
        NftPanels.Busy(ImportBtn, true);
        Wallet.Instance.Wallet_Login(words, OnLogin, null);
        NFTLog.Instance.Log(Logs.Register_ImportWallet_click);
    }

    /// <summary>The refusal of a phrase of <paramref name="count"/> words: it names every length a wallet phrase can have.</summary>
    public static string WrongLength(int count)
    {
        var lengths = MnemonicWords.Lengths;
        var named = string.Join(", ", lengths[..^1]) + " or " + lengths[^1];
        return $"A wallet phrase has {named} words; you typed {count}.";
    }

    public void OnSkipBtn()
    {
        if (_lock) return;
        MoveTo<NFT_WalletCreate>(NFT_WalletCreate.Path);
    }

    public void OnBack() => OnSkipBtn();

    private void OnLogin(WalletLoginResult? result)
    {
        _lock = false;
        if (SceneObject.IsDestroying) return;
        NftPanels.Busy(ImportBtn, false);
        if (result is not { success: true })
        {
            Log.Info("钱包登陆失败");
            // An unreachable server is told by the request layer on every screen.
            if (result != null) NftPanels.Message(CheckTitle, PlayerTexts.Refusal(result), false);
            return;
        }
        NFTLog.Instance.Log(Logs.Register_ImportWallet_finish);
        Log.Info("钱包登陆成功");
        WordsInput?.SetTextWithoutNotify("");
        Close();
        Complete?.Invoke(true);
    }
}
