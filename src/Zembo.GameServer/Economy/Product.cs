namespace Zembo.GameServer.Economy;

/// <summary>What a product does when bought.</summary>
internal enum ProductEffect { StaminaRefill, HealthRenewal, NewZembo }

/// <summary>A product of the shop with its price in USDC and the cool-down between two purchases.</summary>
internal sealed record Product(string Id, string Name, long Category, string Image, decimal Price, string CooldownUnit, long CooldownDuration, ProductEffect Effect, ZemboService.Blueprint? Zembo)
{
    public long CooldownMs => CooldownUnit switch
    {
        "" => 0,
        "second" => CooldownDuration * 1000,
        "minute" => CooldownDuration * 60_000,
        "hour" => CooldownDuration * 3_600_000,
        "day" => CooldownDuration * OwnedZembo.DayMs,
        _ => throw new InvalidOperationException($"unknown cool-down unit {CooldownUnit}"),
    };
}
