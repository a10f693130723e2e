using NFT;
using NFT.API;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

/// <summary>The import step: logs in with the mnemonic words the player types or pastes.</summary>
public sealed class NFT_WalletLogin : NftOnboardingPanel, IBackHandler
{
    public const string Path = "UI/NFT_WalletLogin";

    public InputField? WordsInput;
    public Button? ImportBtn;
    public Button? SkipBtn;

    protected override void Awake()
    {
        NftPanels.Bind(ImportBtn, OnImportBtn);
        NftPanels.Bind(SkipBtn, OnSkipBtn);
    }

    /// <summary>Sends the words exactly as typed; the field is emptied at once so the phrase does not stay on screen.</summary>
    public void OnImportBtn()
    {
        if (WordsInput == null || string.IsNullOrEmpty(WordsInput.Text)) return;
        var words = WordsInput.Text;
        WordsInput.SetTextWithoutNotify("");
        Wallet.Instance.Wallet_Login(words, OnLogin, null);
        NFTLog.Instance.Log(Logs.Register_ImportWallet_click);
    }

    public void OnSkipBtn() => MoveTo<NFT_WalletCreate>(NFT_WalletCreate.Path);

    public void OnBack() => OnSkipBtn();

    private void OnLogin(WalletLoginResult? result)
    {
        var ok = result is { success: true };
        if (ok)
        {
            NFTLog.Instance.Log(Logs.Register_ImportWallet_finish);
            Log.Info("钱包登陆成功");
        }
        else
        {
            Log.Info("钱包登陆失败");
        }
        Close();
        Complete?.Invoke(ok);
    }
}
