/*
 * Sends bad amounts, early repeats and malformed e-mail addresses to a running test server and
 * checks the exact text the player gets back. Several faults share one result code, so the message
 * is what tells them apart. The amount cases also compare snapshots from before and after the
 * call, to show that a refused request changed nothing they record. Every case starts its own
 * server, so clocks and balances do not carry over.
 */
using Zembo.GameServer.Tests.Support;

namespace Zembo.GameServer.Tests;

/// <summary>Refusals the player reads say what is wrong: the amount's own fault, the seconds left to wait, the address's fault.</summary>
public class RefusalTextTests
{
    /// <summary>
    /// Some rows have two faults and fix which one is reported: "-1.1234567" is called negative,
    /// not too finely divided. "0.0000001" is above zero and is refused for its seven decimals,
    /// while "0.000000" keeps within six and is refused for being zero.
    /// </summary>
    public static TheoryData<string, string, string> Amounts => new()
    {
        // call, amount, message
        { "withdraw", "1.1234567", "more decimals than USDC has (6)" },
        { "exchange", "0.0000001", "more decimals than ZUQ has (6)" },
        { "fee", "2.00000001", "more decimals than USDC has (6)" },
        { "withdraw", "0", "\"amount\" must be greater than zero" },
        { "exchange", "0.000000", "\"amount\" must be greater than zero" },
        { "withdraw", "-1", "the amount cannot be negative" },
        { "fee", "-0.5", "the amount cannot be negative" },
        { "exchange", "-1.1234567", "the amount cannot be negative" },
        { "withdraw", "1,5", "the amount takes \".\" as its decimal mark and no thousands separators, as in 1234.5" },
        { "exchange", "10,000", "the amount takes \".\" as its decimal mark and no thousands separators, as in 1234.5" },
        { "exchange", "1e2", "the amount is written out in digits, without an exponent, as in 100" },
        { "withdraw", "abc", "\"amount\" must be a plain decimal number such as 12.5" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public async Task An_amount_that_cannot_be_sent_is_refused_with_what_is_wrong_with_it(string call, string amount, string message)
    {
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "0" });
        var player = await MoneyCalls.PlayerAsync(server);
        // Taken after the player is set up, so that the setup's own writes do not count as a
        // change made by the refused call.
        var before = await Snapshot.TakeAsync(server);

        // The same amount rules must hold on three routes, one of which only asks for a fee with a
        // GET. The last arm takes the "exchange" rows, and any misspelt call name would land there
        // too.
        var reply = call switch
        {
            "withdraw" => await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", amount)),
            "fee" => await server.GetAsync("withdraw:queryFee", player.Token, ("asset", "USDC"), ("amount", amount)),
            _ => await server.PostAsync("assets:exchange", player.Token, ("from", "ZUQ"), ("amount", amount), ("to", "USDC")),
        };

        reply.Refused("SD001");
        Assert.Equal(message, reply.Msg);
        Assert.Equal(before, await Snapshot.TakeAsync(server));
    }

    [Fact]
    public async Task Zeros_past_the_sixth_decimal_are_no_decimals_at_all()
    {
        await using var server = await TestServer.StartAsync();
        var player = await MoneyCalls.PlayerAsync(server);
        // Nine decimals are accepted because those past the sixth are zeros. The reply counts in
        // millionths, so 2.5 comes back as 2,500,000.
        Assert.Equal(2_500_000, (await server.PostAsync("withdraw:apply", player.Token, ("asset", "USDC"), ("amount", "2.500000000"))).Ok().Long("amount"));
    }

    [Fact]
    public async Task Cool_downs_say_how_many_seconds_are_left()
    {
        await using var server = await TestServer.StartAsync(new() { ["Economy:MinSecondsBetweenEarnings"] = "15" });
        var player = await MoneyCalls.PlayerAsync(server);
        (await server.GetAsync("product:buy", player.Token, ("productId", "1"))).Ok();

        // The half second makes the rounding visible. The expected 59 s fits a wait of one hour:
        // 3600 − 3541.5 leaves 58.5 seconds, which are rounded up, so a player who waits as told
        // is not refused again.
        server.Clock.Advance(TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(1.5));
        var potion = await server.GetAsync("product:buy", player.Token, ("productId", "1"));
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        (await server.PostAsync("game:earnedCalculation", player.Token)).Ok();
        // Three of the configured 15 seconds pass after the accepted earning, which leaves the 12
        // expected below.
        server.Clock.Advance(TimeSpan.FromSeconds(3));
        var level = await server.PostAsync("game:earnedCalculation", player.Token);

        // Both replies were collected earlier, while the clock moved on; the checks read the
        // stored text and do not depend on the time now.
        potion.Refused("SD007");
        Assert.Equal("Potion Of Stamina is cooling down; cool-down: 59 s", potion.Msg);
        level.Refused("SD073");
        // Only the ending is compared, so the wording before the semicolon is left open here.
        Assert.EndsWith("; cool-down: 12 s", level.Msg);
    }

    /// <summary>
    /// Each specific fault has its own text, and the checks run from the @ to the parts around it.
    /// Empty labels, a leading hyphen and a missing dot all count as a bad domain. The last row has
    /// none of these faults and falls back to the general message.
    /// </summary>
    public static TheoryData<string, string> Addresses => new()
    {
        { "player.example.com", "an e-mail address needs an @ between the name and the domain, as in name@example.com" },
        { "player@home@example.com", "an e-mail address has one @ only, as in name@example.com" },
        { "@example.com", "an e-mail address needs a name before the @, as in name@example.com" },
        { "player@", "the part after the @ must be a domain such as example.com, as in name@example.com" },
        { "player@example", "the part after the @ must be a domain such as example.com, as in name@example.com" },
        { "player@example..com", "the part after the @ must be a domain such as example.com, as in name@example.com" },
        { "player@-example.com", "the part after the @ must be a domain such as example.com, as in name@example.com" },
        { "play er@example.com", "an e-mail address has no spaces" },
        { "player(x)@example.com", "this is not a valid e-mail address; it should look like name@example.com" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public async Task An_address_that_is_not_one_is_refused_with_what_is_wrong_with_it(string address, string message)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.RegisterAsync();
        // The address is judged when the code is asked for, before the player has anything to type
        // in.
        var reply = await server.GetAsync("user:sendVerifyCode", player.Token, ("email", address), ("type", "BindEmail"));
        reply.Refused("SD001");
        Assert.Equal(message, reply.Msg);
    }
}
