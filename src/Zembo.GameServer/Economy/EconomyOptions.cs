namespace Zembo.GameServer.Economy;

/// <summary>Operator settings of the game's economy; amounts are decimal texts in whole units.</summary>
internal sealed class EconomyOptions
{
    public const string Section = "Economy";

    /// <summary>How much of the second asset one unit of the first is worth. The hub shows ZUQ / 10000 as dollars.</summary>
    public Dictionary<string, Dictionary<string, string>> ExchangeRates { get; set; } = new()
    {
        [Accounts.Zuq] = new() { [Accounts.Usdc] = "0.0001" },
    };

    /// <summary>Fixed fee per withdrawable asset.</summary>
    public Dictionary<string, string> WithdrawFees { get; set; } = new() { [Accounts.Usdc] = "0.5" };

    /// <summary>The USDC fee of a send-out from the player's own address, taken from the spending account; the game pays the gas.</summary>
    public string SendFeeUsdc { get; set; } = "0.5";

    /// <summary>ZUQ one player can earn from levels in one UTC day.</summary>
    public long DailyEarningCap { get; set; } = 3000;

    /// <summary>
    /// Shortest time between two earning calls. The game gives a level at most 10 s and waits 2 s after a clear
    /// before it asks, so a quick player asks again within seconds; only that win delay is certain.
    /// </summary>
    public long MinSecondsBetweenEarnings { get; set; } = 2;

    /// <summary>Hours a spent stamina takes to come back in full.</summary>
    public long StaminaFullRegenHours { get; set; } = 24;

    /// <summary>ZUQ rewards of the seven sign-in days, in day order; none configured means the defaults below.</summary>
    public string[] CheckInRewards { get; set; } = [];

    public IReadOnlyList<string> EffectiveCheckInRewards => CheckInRewards.Length == 0 ? ["100", "200", "300", "400", "500", "600", "1000"] : CheckInRewards;
}
