using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;

namespace Zembo.GameServer.Economy;

/// <summary>
/// The economy's prices from its settings: exchange rates, dollar values and withdrawal fees, with the least
/// amount an exchange or a withdrawal takes. Every converted amount is cut toward zero at the ledger's
/// <see cref="Amount.Scale"/> fraction digits, so no conversion creates value.
/// </summary>
internal sealed class PricingService(IOptionsMonitor<EconomyOptions> options)
{
    /// <summary>The rate of one exchange pair, read once so the quote and the exchange it prices agree.</summary>
    public sealed record ExchangeQuote(string From, string To, decimal Rate)
    {
        /// <summary>What <paramref name="amount"/> of <see cref="From"/> gives; an amount too small to give any <see cref="To"/> is refused.</summary>
        public decimal Receive(decimal amount)
        {
            var received = Amount.Truncate(amount * Rate);
            return received > 0 ? received : throw RefusalException.BadInput($"the amount is too small to give any {To}");
        }
    }

    /// <summary>Dollar values at one reading of the rates, so every line of one reply is priced alike.</summary>
    public sealed class DollarValues(IReadOnlyDictionary<string, decimal> perUnit)
    {
        public decimal Of(string asset, decimal amount) => Amount.Truncate(amount * perUnit[asset]);
    }

    /// <summary>The configured rate from <paramref name="from"/> to <paramref name="to"/>; a pair without one is refused.</summary>
    public ExchangeQuote Quote(string from, string to) =>
        new(from, to, TryRate(options.CurrentValue, from, to) ?? throw RefusalException.BadInput($"{from} cannot be exchanged for {to}"));

    /// <summary>USDC is the dollar; ZUQ goes by its USDC rate, and is worth nothing while it has none.</summary>
    public DollarValues InDollars() => new(new Dictionary<string, decimal>
    {
        [Accounts.Usdc] = 1m,
        [Accounts.Zuq] = TryRate(options.CurrentValue, Accounts.Zuq, Accounts.Usdc) ?? 0m,
    });

    /// <summary>The fixed fee of withdrawing <paramref name="asset"/>; an asset without one cannot be withdrawn.</summary>
    public decimal WithdrawFee(string asset) =>
        options.CurrentValue.WithdrawFees.TryGetValue(asset, out var fee) ? Amount.ParseSetting(fee) : throw RefusalException.BadInput($"{asset} cannot be withdrawn");

    /// <summary>The fee a withdrawal of <paramref name="amount"/> pays; an amount that leaves nothing once the fee is taken is refused.</summary>
    public decimal WithdrawFee(string asset, decimal amount)
    {
        var fee = WithdrawFee(asset);
        return amount > fee ? fee : throw RefusalException.BadInput($"the amount must be more than the fee of {Amount.Format(fee)} {asset}");
    }

    /// <summary>The USDC fee of a send-out, whatever is sent.</summary>
    public decimal SendFee() => Amount.ParseSetting(options.CurrentValue.SendFeeUsdc);

    private static decimal? TryRate(EconomyOptions settings, string from, string to) =>
        settings.ExchangeRates.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var text) ? Amount.ParseSetting(text) : null;
}
