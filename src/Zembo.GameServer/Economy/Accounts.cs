namespace Zembo.GameServer.Economy;

/// <summary>
/// Names of the ledger's accounts. A player has a spending account kept by the game and a wallet
/// account that stands in for the chain; system accounts are where value enters and leaves.
/// </summary>
internal static class Accounts
{
    public const string Zuq = "ZUQ";
    public const string Usdc = "USDC";
    public static readonly string[] Assets = [Zuq, Usdc];

    /// <summary>Source of earnings, sign-in rewards and development grants; its balance runs negative.</summary>
    public const string Rewards = "system:rewards";
    public const string Exchange = "system:exchange";
    public const string Fees = "system:fees";
    public const string Shop = "system:shop";

    public static string Spending(long userId) => "spend:" + userId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Wallet(long userId) => "wallet:" + userId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsSystem(string account) => account.StartsWith("system:", StringComparison.Ordinal);

    public static bool IsAsset(string? code) => code is Zuq or Usdc;
}
