/*
 * Pins down the money arithmetic of PricingService: exchange rates, withdrawal fees and dollar
 * values. Each test builds its own service through Pricing, with no settings for the defaults or
 * with configuration keys that override them, so no state is shared. Amounts are cut to six
 * decimals, and what cannot be priced is refused with a RefusalException, which AssertRefused
 * checks by code and full message.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Tests;

public class PricingTests
{
    /// <summary>The pricing service over settings bound the way the server binds them, from configuration keys.</summary>
    private static PricingService Pricing(params (string Key, string Value)[] settings)
    {
        // A colon in a key opens a nested section, so "Economy:ExchangeRates:ZUQ:USDC" reaches a
        // rate by its two assets. With no settings the section is empty and the options keep their
        // defaults.
        var configuration = new ConfigurationBuilder()
            .AddInMemoryCollection(settings.Select(s => KeyValuePair.Create(s.Key, (string?)s.Value)))
            .Build();
        var services = new ServiceCollection().Configure<EconomyOptions>(configuration.GetSection(EconomyOptions.Section)).BuildServiceProvider();
        return new PricingService(services.GetRequiredService<IOptionsMonitor<EconomyOptions>>());
    }

    private static void AssertRefused(Action call, string message)
    {
        // Throws accepts this exact exception type only, so an arithmetic or lookup error cannot
        // pass for a refusal.
        var refusal = Assert.Throws<RefusalException>(call);
        Assert.Equal((ResultCodes.BadInput, message), (refusal.Code, refusal.Message));
    }

    [Fact]
    public void Rates_come_from_the_settings_and_a_pair_without_one_is_refused()
    {
        var defaults = Pricing();
        Assert.Equal(0.0001m, defaults.Quote(Accounts.Zuq, Accounts.Usdc).Rate);
        // A rate holds for one direction: the way back is not worked out as 1 / 0.0001, and an
        // asset against itself does not count as 1.
        AssertRefused(() => defaults.Quote(Accounts.Usdc, Accounts.Zuq), "USDC cannot be exchanged for ZUQ");
        AssertRefused(() => defaults.Quote(Accounts.Zuq, Accounts.Zuq), "ZUQ cannot be exchanged for ZUQ");

        var configured = Pricing(("Economy:ExchangeRates:ZUQ:USDC", "0.00025"), ("Economy:ExchangeRates:USDC:ZUQ", "4000"));
        Assert.Equal(0.00025m, configured.Quote(Accounts.Zuq, Accounts.Usdc).Rate);
        Assert.Equal(4000m, configured.Quote(Accounts.Usdc, Accounts.Zuq).Rate);
        // Dollar values follow the configured ZUQ to USDC rate: 1000 × 0.00025 = 0.25.
        Assert.Equal(0.25m, configured.InDollars().Of(Accounts.Zuq, 1000m));
    }

    /// <summary>
    /// The second row gives 12345.678901 × 0.0001 = 1.2345678901, which is cut to 1.234567 where
    /// rounding would give 1.234568. The third gives 0.0000019999, cut to 0.000001 although it is
    /// almost twice that.
    /// </summary>
    public static TheoryData<string, string, string> Exchanges => new()
    {
        // rate, amount, received: cut toward zero at six fraction digits, never rounded up.
        { "0.0001", "12000", "1.2" },
        { "0.0001", "12345.678901", "1.234567" },
        { "0.0001", "0.019999", "0.000001" },
        { "0.333333", "3", "0.999999" },
        { "4000", "0.000001", "0.004" },
        { "0.0001", "922337203685.477580", "92233720.368547" },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void An_exchange_receives_the_amount_times_the_rate_cut_to_the_ledgers_decimals(string rate, string amount, string received)
    {
        // The rate is passed on as text, as a settings file would hold it, and the amounts are
        // parsed with the invariant culture so that the machine's decimal mark plays no part.
        var quote = Pricing(("Economy:ExchangeRates:ZUQ:USDC", rate)).Quote(Accounts.Zuq, Accounts.Usdc);
        Assert.Equal(decimal.Parse(received, CultureInfo.InvariantCulture),
            quote.Receive(decimal.Parse(amount, CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The products are 0.0000009999, 0.0000001 and 0.0000005, all zero once cut to six decimals.
    /// At a rate of 0.0001 the smallest amount that gives anything is 0.01.
    /// </summary>
    [Theory]
    [InlineData("0.0001", "0.009999")]
    [InlineData("0.0001", "0.001")]
    [InlineData("0.5", "0.000001")]
    public void An_exchange_that_would_receive_nothing_is_refused(string rate, string amount)
    {
        // The quote itself succeeds, since the pair has a rate; the refusal comes from Receive, so
        // only that call is wrapped.
        var quote = Pricing(("Economy:ExchangeRates:ZUQ:USDC", rate)).Quote(Accounts.Zuq, Accounts.Usdc);
        AssertRefused(() => quote.Receive(decimal.Parse(amount, CultureInfo.InvariantCulture)), "the amount is too small to give any USDC");
    }

    [Fact]
    public void A_withdrawal_must_leave_more_than_its_fee_and_only_assets_with_a_fee_can_be_withdrawn()
    {
        var defaults = Pricing();
        Assert.Equal(0.5m, defaults.WithdrawFee(Accounts.Usdc));
        // Given an amount, the call also requires it to be strictly above the fee: 0.500001 leaves
        // one millionth and passes, while exactly 0.5 leaves nothing and is refused.
        Assert.Equal(0.5m, defaults.WithdrawFee(Accounts.Usdc, 0.500001m));
        AssertRefused(() => defaults.WithdrawFee(Accounts.Usdc, 0.5m), "the amount must be more than the fee of 0.5 USDC");
        AssertRefused(() => defaults.WithdrawFee(Accounts.Usdc, 0.1m), "the amount must be more than the fee of 0.5 USDC");
        // The size of the amount does not matter here: without a configured fee the asset cannot
        // be withdrawn. The settings below add a ZUQ fee, and that alone opens it.
        AssertRefused(() => defaults.WithdrawFee(Accounts.Zuq, 100m), "ZUQ cannot be withdrawn");

        var configured = Pricing(("Economy:WithdrawFees:USDC", "1.25"), ("Economy:WithdrawFees:ZUQ", "10"));
        Assert.Equal(1.25m, configured.WithdrawFee(Accounts.Usdc, 2m));
        AssertRefused(() => configured.WithdrawFee(Accounts.Usdc, 1.25m), "the amount must be more than the fee of 1.25 USDC");
        Assert.Equal(10m, configured.WithdrawFee(Accounts.Zuq, 10.000001m));
    }

    [Fact]
    public void Dollar_values_take_usdc_at_par_and_zuq_at_its_rate_cut_to_the_ledgers_decimals()
    {
        var usd = Pricing().InDollars();
        Assert.Equal(100m, usd.Of(Accounts.Usdc, 100m));
        Assert.Equal(0.123456m, usd.Of(Accounts.Usdc, 0.123456m));
        Assert.Equal(1.234567m, usd.Of(Accounts.Zuq, 12345.678901m));
        // 0.009999 × 0.0001 is cut to zero and returned as such; a valuation does not refuse it as
        // Receive does.
        Assert.Equal(0m, usd.Of(Accounts.Zuq, 0.009999m));
    }
}
