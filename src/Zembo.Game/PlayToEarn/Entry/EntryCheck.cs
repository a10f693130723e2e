using NFT;
using NFT.API;
using Zembo.Engine.Platform;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The way into the play-to-earn layer, <c>NFTServer.Check</c>. It lives with the screens it opens, so the
/// client-API class itself opens no panel.
/// </summary>
public static class EntryCheck
{
    /// <summary>What one entry check holds while it runs.</summary>
    public sealed class CheckContext
    {
        public required Action<bool> callback;
        public required NFT_OpenScreen openui;
        public WalletRegisterResult? WalletData;
        public Action? excute;
    }

    extension(NFTServer)
    {
        /// <summary>
        /// Behind a splash of at least four seconds, asks the server whether the layer runs and accepts this
        /// build, then logs in with the stored words or starts wallet onboarding. <paramref name="callback"/>
        /// gets true once the player is logged in, false otherwise; it is called once, after the splash has gone.
        /// </summary>
        public static void Check(Action<bool> callback)
        {
            var openui = NftPanels.Load<NFT_OpenScreen>(NFT_OpenScreen.Path);
            openui.Show();
            var context = new CheckContext { callback = callback, openui = openui, WalletData = NFTServer.Instance.WalletData };
            context.excute = () => Excute(context);
            Other.Instance.Server_Status(status => OnStatus(context, status), null);
        }
    }

    private static void OnStatus(CheckContext context, ServerStatusResult? status)
    {
        // A status that cannot be read does not keep the player out.
        if (status is not { success: true, data: { } data })
        {
            context.excute!();
            return;
        }
        if (data.status == "stop")
        {
            CloseSplash(context, () => ShowBlocking<NFT_ForceStop>(context, NFT_ForceStop.Path));
        }
        else if (NFTConfig.Instance.Version >= data.forceUpdateMinVersion)
        {
            context.excute!();
        }
        else
        {
            CloseSplash(context, () => ShowBlocking<NFT_ForceUpdate>(context, NFT_ForceUpdate.Path));
        }
    }

    private static void Excute(CheckContext context)
    {
        if (context.WalletData != null)
        {
            Log.Info("钱包已存在，开始钱包登录");
            // A record without words cannot log in; the server refuses the empty phrase like a wrong one.
            var words = context.WalletData.data?.words ?? "";
            Wallet.Instance.Wallet_Login(words, login => CloseSplash(context, () => LoginOutcome(context, login)), null);
        }
        else
        {
            Log.Info("新用户开始注册钱包");
            CloseSplash(context, () =>
            {
                var create = NftPanels.Load<NFT_WalletCreate>(NFT_WalletCreate.Path);
                create.Complete = Once(context.callback);
                create.Show();
            });
        }
    }

    private static void CloseSplash(CheckContext context, Action outcome)
    {
        context.openui.OnComplete = outcome;
        context.openui.Close();
    }

    private static void ShowBlocking<T>(CheckContext context, string path) where T : NftBlockingPanel
    {
        NftPanels.Open<T>(path);
        context.callback(false);
    }

    private static void LoginOutcome(CheckContext context, WalletLoginResult? login)
    {
        if (login is { success: true })
        {
            Log.Info("钱包登录成功");
            context.callback(true);
            NFT_SignIn.TryShow(_ => { });
        }
        else
        {
            Log.Info("钱包登录失败");
            context.callback(false);
        }
    }

    // Late answers of onboarding panels closed meanwhile must not end the onboarding a second time.
    private static Action<bool> Once(Action<bool> callback)
    {
        var called = false;
        return ok =>
        {
            if (called) return;
            called = true;
            callback(ok);
        };
    }
}
