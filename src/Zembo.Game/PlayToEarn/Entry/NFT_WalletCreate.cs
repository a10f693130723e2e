using NFT;
using NFT.API;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>The first onboarding step: create a new wallet on the server, or go and import one.</summary>
public sealed class NFT_WalletCreate : NftOnboardingPanel, IBackHandler
{
    public const string Path = "UI/NFT_WalletCreate";

    public Button? RegisterBtn;
    public Button? LoginBtn;
    public Button? CloseBtn;

    private bool _lock;

    protected override void Awake()
    {
        NftPanels.Bind(RegisterBtn, OnRegisterBtn);
        NftPanels.Bind(LoginBtn, OnLoginBtn);
        NftPanels.Bind(CloseBtn, OnBack);
    }

    public void OnRegisterBtn()
    {
        if (_lock) return;
        _lock = true;
        NftPanels.Busy(RegisterBtn, true);
        Wallet.Instance.Wallet_Register(NFTConfig.Instance.Id, OnRegistered, null);
        NFTLog.Instance.Log(Logs.Register_CreateWallet_click);
    }

    /// <summary>Goes to the import step; ignored while a registration is on its way, so one onboarding never runs two paths.</summary>
    public void OnLoginBtn()
    {
        if (_lock) return;
        MoveTo<NFT_WalletLogin>(NFT_WalletLogin.Path);
    }

    /// <summary>Esc or the close button leaves onboarding without a wallet, so a player who only looked can go back to the game.</summary>
    public void OnBack()
    {
        if (_lock) return;
        Complete?.Invoke(false);
        Close();
    }

    private void OnRegistered(WalletRegisterResult? result)
    {
        _lock = false;
        if (SceneObject.IsDestroying) return;
        NftPanels.Busy(RegisterBtn, false);
        if (result is { success: true })
        {
            NFTLog.Instance.Log(Logs.Register_CreateWallet_finish);
            Log.Info("注册钱包成功，开始钱包登陆");
            MoveTo<NFT_WalletRegister>(NFT_WalletRegister.Path);
        }
        else
        {
            // The player stays on this step and may try again or leave; an unreachable server is told by the request layer.
            Log.Info("注册钱包失败");
            if (result != null) NftPanels.Message("NO WALLET YET", PlayerTexts.Refusal(result), false);
        }
    }
}
