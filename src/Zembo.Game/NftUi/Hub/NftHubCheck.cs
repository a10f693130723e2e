/*
 * Runs a chain of server calls when the scene starts, where a step begins only in the callback of
 * the one before: register a wallet, log in with the words that came back, then open the chosen
 * screen. A failed registration or login is logged and ends the chain. Two choices need data
 * first, so they make further requests before their panel opens. NftScreens finds or loads the
 * panels, apart from the main menu, which UIRoot loads directly.
 */
using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;

/// <summary>
/// Debug scene helper: registers a wallet on the configured server, logs in and opens one hub
/// screen, chosen by the environment variable ZEMBO_NFT_HUB_CHECK (Main, Result, SignIn, List,
/// BoughtList (buys the shop's Zembo first), Details, Buy, Stamina, Renew, Gift, BuyTips; Main when
/// unset), so the screens can be looked at.
/// </summary>
public sealed class NftHubCheck : Component
{
    public const string ScreenVariable = "ZEMBO_NFT_HUB_CHECK";

    protected override void Start()
    {
        Wallet.Instance.Wallet_Register(NFTConfig.Instance.Id, registered =>
        {
            if (registered?.data?.words is not { } words)
            {
                Log.Error("NftHubCheck: registration failed");
                return;
            }
            Wallet.Instance.Wallet_Login(words, login =>
            {
                // An unset variable becomes "Main", which has no case of its own and so reaches
                // the default branch of Open.
                if (login is not { success: true }) Log.Error("NftHubCheck: login failed");
                else Open(Environment.GetEnvironmentVariable(ScreenVariable) ?? "Main");
            }, this);
        }, this);
    }

    private static void Open(string screen)
    {
        Log.Info("NftHubCheck: opening " + screen);
        switch (screen)
        {
            case "Result": NFTServer.GameResult(() => Log.Info("NftHubCheck: result left")); break;
            case "SignIn": NftScreens.Open<NFT_SignIn>(NFT_SignIn.Path); break;
            case "List": NftScreens.Open<NFT_ZembosList>(NFT_ZembosList.Path); break;
            case "BoughtList":
                Shop.Instance.Shop_productList(products =>
                {
                    // Takes the first product of the Zembo category; with no list, no such product
                    // or no id, it ends here and no screen opens.
                    if (products?.data?.FirstOrDefault(p => p.category == NFT_Buy.ZemboCategory)?.productId is not { } id) return;
                    Shop.Instance.Shop_ProductBuy(id, bought =>
                    {
                        Log.Info("NftHubCheck: bought " + (bought?.success == true));
                        // Opens the list whether or not the purchase succeeded; the log line above
                        // tells which.
                        NftScreens.Open<NFT_ZembosList>(NFT_ZembosList.Path);
                    }, null);
                }, null);
                break;
            case "Details":
                NFTS.Instance.NFTS_MyZembos(list =>
                {
                    // Shows the first Zembo and passes its own id as the one in use, whatever the
                    // server has set. An empty list opens nothing.
                    if (list?.data is { Count: > 0 } zembos) NftScreens.Open<NFT_ZembosDetails>(NFT_ZembosDetails.Path)?.SetDatas(0, zembos, zembos[0].ID);
                }, null);
                break;
            case "Buy": NftScreens.Open<NFT_Buy>(NFT_Buy.Path); break;
            case "Stamina": NftScreens.Open<NFT_BuyStamina>(NFT_BuyStamina.Path); break;
            case "Renew": NftScreens.Open<NFT_Renew>(NFT_Renew.Path); break;
            case "Gift": NftScreens.Open<NFT_Gift>(NFT_Gift.Path); break;
            case "BuyTips": NftScreens.Open<NFT_BuyTips>(NFT_BuyTips.Path); break;
            // Names match by exact case, so "list" or a misspelt name also lands here and opens
            // the main menu.
            default:
                var menu = UIRoot.Instance.LoadUI<MainUI>("UI/MainUI");
                menu?.Show();
                break;
        }
    }
}
