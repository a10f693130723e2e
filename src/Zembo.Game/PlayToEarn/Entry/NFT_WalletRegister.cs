/*
 * Shows the wallet data held by NFTServer and leads from there to a login. The complete button
 * opens NFT_BackupCheck, whose callback reaches LogIn, and the server's answer arrives in OnLogin,
 * which on success closes the panel, reports completion and opens NFT_Gift. The lock spans the
 * request from LogIn to OnLogin, so neither a second login nor a move to the import step can start
 * meanwhile.
 */
using NFT;
using NFT.API;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The new wallet's backup step: shows the address and the mnemonic words the server gave, lets the
/// player copy them, then logs in with them.
/// </summary>
public sealed class NFT_WalletRegister : NftOnboardingPanel
{
    public const string Path = "UI/NFT_WalletRegister";

    public Button? CompleteBtn;
    public Button? AdressCopyBtn;
    public Button? SecretCopyBtn;
    public Button? LoginBtn;
    public Text? AdressText;
    public Text? SecretText;

    private bool _lock;

    protected override void Awake()
    {
        NftPanels.Bind(CompleteBtn, OnCompleteBtn);
        NftPanels.Bind(AdressCopyBtn, OnAdressCopyBtn);
        NftPanels.Bind(SecretCopyBtn, OnSecretCopyBtn);
        NftPanels.Bind(LoginBtn, OnLoginBtn);
    }

    public override void Show()
    {
        base.Show();
        var wallet = NFTServer.Instance.WalletData?.data;
        if (AdressText != null) AdressText.Value = wallet?.walletAddress ?? "";
        if (SecretText != null) SecretText.Value = wallet?.words ?? "";
    }

    public void OnAdressCopyBtn()
    {
        if (AdressText == null || AdressCopyBtn == null) return;
        NftPanels.Copy(AdressText.Value, AdressCopyBtn.SceneObject);
        NFTLog.Instance.Log(Logs.Register_CopyWalletAdress_click);
    }

    public void OnSecretCopyBtn()
    {
        if (SecretText == null || SecretCopyBtn == null) return;
        // Hands over a reader instead of the text, so the label is read when the reader is called.
        NFT_Backup.WarnAndCopy(() => SecretText.Value, SecretCopyBtn.SceneObject);
        NFTLog.Instance.Log(Logs.Register_CopyWalletSecret_click);
    }

    /// <summary>Checks the backup first (words 3, 7 and 11 typed back), then logs in with the new wallet.</summary>
    public void OnCompleteBtn()
    {
        if (_lock) return;
        // Taken once, so the words checked are the same ones sent to log in.
        var words = NFTServer.Instance.WalletData?.data?.words ?? "";
        var check = NftPanels.Open<NFT_BackupCheck>(NFT_BackupCheck.Path);
        // Without a check panel the login goes ahead directly, so the player is not stuck on this
        // step.
        if (check == null)
        {
            LogIn(words);
            return;
        }
        NftPanels.BringToTop(check);
        check.Ask(words, () => LogIn(words));
    }

    private void LogIn(string words)
    {
        // Tested again because the check calls back later, when a login may be running or this
        // panel gone.
        if (_lock || SceneObject.IsDestroying) return;
        _lock = true;
        NftPanels.Busy(CompleteBtn, true);
        Wallet.Instance.Wallet_Login(words, OnLogin, null);
    }

    public void OnLoginBtn()
    {
        if (_lock) return;
        MoveTo<NFT_WalletLogin>(NFT_WalletLogin.Path);
    }

    private void OnLogin(WalletLoginResult? result)
    {
        // Released before the destroyed test and on success and failure alike, so a refused login
        // can be tried again.
        _lock = false;
        if (SceneObject.IsDestroying) return;
        NftPanels.Busy(CompleteBtn, false);
        if (result is { success: true })
        {
            Close();
            Log.Info("钱包登陆成功");
            Complete?.Invoke(true);
            NftPanels.Open<NFT_Gift>(NFT_Gift.Path);
        }
        else
        {
            // The wallet stays stored and on screen; the player may try again, or come back later.
            Log.Info("钱包登陆失败");
            if (result != null) NftPanels.Message("NOT SIGNED IN", PlayerTexts.Refusal(result), false);
        }
    }
}
