/*
 * Names the analytics events of the onboarding, hub, wallet, email, activity and result screens.
 * Each id is "NFT:" followed by the constant's own name, which reads as screen, element and then
 * "click" for a press or "finish" for a completed step. Callers pass an id to NFTLog.Log, which
 * forwards it unchanged.
 */
namespace NFT;

/// <summary>Event ids of the onboarding and hub screens, recorded through <see cref="NFTLog.Log"/>.</summary>
public static class Logs
{
    public const string Register_Enter_finish = "NFT:Register_Enter_finish";
    public const string Register_CreateWallet_click = "NFT:Register_CreateWallet_click";
    public const string Register_ImportWallet_click = "NFT:Register_ImportWallet_click";
    /// <summary>
    /// The spelling "Adress" is part of the id that is sent, so correcting it would start a
    /// separate event in the statistics.
    /// </summary>
    public const string Register_CopyWalletAdress_click = "NFT:Register_CopyWalletAdress_click";
    public const string Register_CopyWalletSecret_click = "NFT:Register_CopyWalletSecret_click";
    public const string Register_CreateWallet_finish = "NFT:Register_CreateWallet_finish";
    public const string Register_ImportWallet_finish = "NFT:Register_ImportWallet_finish";
    public const string Main_HeadIcon_click = "NFT:Main_HeadIcon_click";
    public const string Main_Activity_click = "NFT:Main_Activity_click";
    public const string Main_GameStart_click = "NFT:Main_GameStart_click";
    public const string Main_GetCard_click = "NFT:Main_GetCard_click";
    /// <summary>
    /// Differs from Email_BindEmail_click only in the screen part, which keeps presses on the two
    /// screens apart.
    /// </summary>
    public const string Wallet_BindEmail_click = "NFT:Wallet_BindEmail_click";
    public const string Wallet_ViewAssets_click = "NFT:Wallet_ViewAssets_click";
    public const string Wallet_SellNft_click = "NFT:Wallet_SellNft_click";
    public const string Email_BindEmail_click = "NFT:Email_BindEmail_click";
    public const string Email_BindEmail_finish = "NFT:Email_BindEmail_finish";
    public const string Email_CopySecret_click = "NFT:Email_CopySecret_click";
    public const string Email_Join_click = "NFT:Email_Join_click";
    public const string Activity_Twitter_click = "NFT:Activity_Twitter_click";
    public const string Activity_Telegram_click = "NFT:Activity_Telegram_click";
    public const string Activity_Discord_click = "NFT:Activity_Discord_click";
    public const string Result_SellNft_click = "NFT:Result_SellNft_click";
    public const string Result_Activity_finish = "NFT:Result_Activity_finish";
}
