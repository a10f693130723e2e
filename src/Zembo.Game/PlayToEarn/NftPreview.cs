using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.Casual;
using Zembo.Game.PlayToEarn.Account;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.PlayToEarn.Hub;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// The preview of one play-to-earn panel, so each can be looked at in the window on its own:
/// <c>--scene NftPreview.NAME</c> opens the panel NAME (<see cref="Panels"/> lists them), and
/// <c>--scene NftPreview</c> runs the real entry check. Panels that need a player log in first with the
/// wallet stored on the device, registering one on a fresh data folder; the others open at once.
/// What a panel shows comes from the configured server, or from the fixed inputs given here where a
/// panel is normally opened with some (a tip number, a transfer amount).
/// </summary>
public sealed class NftPreview : Component
{
    public const string Scene = "NftPreview";
    public const string EntryCheck = "Check";

    /// <summary>The panel to open; <see cref="EntryCheck"/> runs the entry check instead.</summary>
    public string Panel = EntryCheck;

    private static readonly Dictionary<string, Action> WithoutLogin = new()
    {
        ["Tips"] = () => NftPanels.Message(1003),
        ["Community"] = () => NftPanels.Load<NFT_Community>(NFT_Community.Path).Show(),
        ["Guide"] = () => NftPanels.Load<NFT_GuideFlow>(NFT_GuideFlow.Path).Show(),
        ["ForceStop"] = () => NftPanels.Load<NFT_ForceStop>(NFT_ForceStop.Path).Show(),
        ["ForceUpdate"] = () => NftPanels.Load<NFT_ForceUpdate>(NFT_ForceUpdate.Path).Show(),
        ["WalletCreate"] = () => NftPanels.Load<NFT_WalletCreate>(NFT_WalletCreate.Path).Show(),
        ["WalletLogin"] = () => NftPanels.Load<NFT_WalletLogin>(NFT_WalletLogin.Path).Show(),
        ["BackupConfirm"] = () => NftPanels.Load<NFT_BackupConfirm>(NFT_BackupConfirm.Path).Show(),
    };

    private static readonly Dictionary<string, Action> AfterLogin = new()
    {
        ["Backup"] = () => NftPanels.Open<NFT_Backup>(NFT_Backup.Path),
        ["Export"] = () => NftPanels.Open<NFT_ExportPrivateKey>(NFT_ExportPrivateKey.Path),
        ["Main"] = () => UIRoot.Instance.LoadUI<MainUI>("UI/MainUI")?.Show(),
        ["Result"] = () => NFTServer.GameResult(() => Log.Info("NFT preview: result left")),
        ["SignIn"] = () => NftPanels.Open<NFT_SignIn>(NFT_SignIn.Path),
        ["List"] = () => NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path),
        ["BoughtList"] = BuyZemboThenList,
        ["Details"] = OpenFirstZembo,
        ["Buy"] = () => NftPanels.Open<NFT_Buy>(NFT_Buy.Path),
        ["Stamina"] = () => NftPanels.Open<NFT_BuyStamina>(NFT_BuyStamina.Path),
        ["Renew"] = () => NftPanels.Open<NFT_Renew>(NFT_Renew.Path),
        ["Gift"] = () => NftPanels.Open<NFT_Gift>(NFT_Gift.Path),
        ["BuyTips"] = () => NftPanels.Open<NFT_BuyTips>(NFT_BuyTips.Path),
        ["Blance"] = () => NftPanels.Open<NFT_Blance>(NFT_Blance.Path),
        ["Wallet"] = () => NftPanels.Open<NFT_Blance>(NFT_Blance.Path)?.ShowView(spending: false),
        ["Receive"] = () => NftPanels.Open<NFT_Receive>(NFT_Receive.Path),
        ["Setting"] = () => NftPanels.Open<NFT_Setting>(NFT_Setting.Path),
        ["Transfer"] = () => NftPanels.Open<NFT_Transfer>(NFT_Transfer.Path),
        ["Confirm"] = () => NftPanels.Open<NFT_TransferConfirm>(NFT_TransferConfirm.Path)
            ?.Set(new NFT_TransferConfirm.CurrencyInfo { name = NFT_Transfer.Asset, amount = 12.5m }),
        ["Trade"] = () => NftPanels.Open<NFT_Trade>(NFT_Trade.Path),
        ["SendOut"] = () => NftPanels.Open<NFT_SendOut>(NFT_SendOut.Path),
        ["User"] = () => NftPanels.Open<NFT_User>(NFT_User.Path),
        ["Profile"] = () => NftPanels.Open<NFT_Profile>(NFT_Profile.Path),
        ["BindEmail"] = () => NftPanels.Open<NFT_BindEmail>(NFT_BindEmail.Path),
        ["EmailTips"] = () => NftPanels.Open<NFT_EmailTips>(NFT_EmailTips.Path),
        ["History"] = () => NftPanels.Open<NFT_History>(NFT_History.Path),
    };

    /// <summary>Every panel name the preview knows: first those shown without a login.</summary>
    public static IEnumerable<string> Panels => WithoutLogin.Keys.Concat(AfterLogin.Keys);

    /// <summary>True when the preview of <paramref name="panel"/> logs in first.</summary>
    public static bool NeedsLogin(string panel) => AfterLogin.ContainsKey(panel);

    /// <summary>The panel a scene name "NftPreview.NAME" asks for; none for any other scene.</summary>
    public static string? PanelOf(string sceneName) =>
        sceneName.StartsWith(Scene + ".", StringComparison.Ordinal) ? sceneName[(Scene.Length + 1)..] : null;

    /// <summary>Builds the preview scene with <paramref name="buildFromFiles"/> and points it at <paramref name="panel"/>.</summary>
    public static void Build(World world, string panel, Action<World, string> buildFromFiles)
    {
        buildFromFiles(world, Scene);
        var preview = world.FindObjectOfType<NftPreview>(includeInactive: true)
            ?? throw new InvalidOperationException($"scene {Scene} holds no {nameof(NftPreview)}");
        preview.Panel = panel;
    }

    protected override void Start()
    {
        if (Panel == EntryCheck)
            NFTServer.Check(ok => Log.Info("NFT preview: entry check ended with " + ok));
        else if (WithoutLogin.TryGetValue(Panel, out var open))
            Show(open);
        else if (AfterLogin.TryGetValue(Panel, out var openLoggedIn))
            LogIn(() => Show(openLoggedIn));
        else
            Log.Warning($"NFT preview: no panel called {Panel}; known: {string.Join(", ", Panels)}");
    }

    private void Show(Action open)
    {
        Log.Info("NFT preview: opening " + Panel);
        open();
    }

    private void LogIn(Action then)
    {
        if (NFTServer.Instance.WalletData?.data?.words is { Length: > 0 } words)
        {
            LogInWith(words, then);
            return;
        }
        Wallet.Instance.Wallet_Register(NFTConfig.Instance.Id, registered =>
        {
            if (registered?.data?.words is { Length: > 0 } fresh) LogInWith(fresh, then);
            else Log.Warning("NFT preview: registration failed");
        }, this);
    }

    private void LogInWith(string words, Action then) =>
        Wallet.Instance.Wallet_Login(words, login =>
        {
            if (login is { success: true }) then();
            else Log.Warning("NFT preview: login failed");
        }, this);

    private static void BuyZemboThenList() =>
        Shop.Instance.Shop_productList(products =>
        {
            if (products?.data?.FirstOrDefault(p => p.category == NFT_Buy.ZemboCategory)?.productId is not { } id) return;
            Shop.Instance.Shop_ProductBuy(id, bought =>
            {
                Log.Info("NFT preview: bought " + (bought?.success == true));
                NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path);
            }, null, Zembo.Game.ServerClient.Request.MoneyIntent.NewKey());
        }, null);

    private static void OpenFirstZembo() =>
        NFTS.Instance.NFTS_MyZembos(list =>
        {
            if (list?.data is { Count: > 0 } zembos) NftPanels.Open<NFT_ZembosDetails>(NFT_ZembosDetails.Path)?.SetDatas(0, zembos, zembos[0].ID);
        }, null);
}
