/*
 * Checks how PlayerTexts.Refusal turns a server's code and message into the sentence a player
 * sees. Known field complaints and general failures become fixed texts, while other messages pass
 * through with a capital and a full stop. A missing reply is kept apart from a reply that says
 * nothing.
 */
using Zembo.Game.PlayToEarn;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>The server's refusals reach the player in the player's words, never as field talk.</summary>
public sealed class PlayerTextsTests
{
    /// <summary>
    /// Complaints about "amount" or "email" get their own sentence, with or without the word
    /// "field" in front; "ids" has none and falls back to the general request to check the fields.
    /// SD001 appears with many different results, so the code alone does not decide the text. A
    /// message that already ends in a full stop, like the fee row, gets no second one. Blank or
    /// null text gives Refused.
    /// </summary>
    [Theory]
    [InlineData("SD001", "\"amount\" is required", "Please enter an amount.")]
    [InlineData("SD001", "field \"email\" is required", "Please enter your e-mail address.")]
    [InlineData("SD001", "\"amount\" must be a plain decimal number such as 12.5", "Please enter an amount as a number, such as 12.5.")]
    [InlineData("SD001", "\"amount\" must be greater than zero", "Please enter an amount above zero.")]
    [InlineData("SD001", "field \"ids\" must be a whole number", "Please check every field.")]
    [InlineData("SD001", "these words are not a valid mnemonic", PlayerTexts.WrongWords)]
    [InlineData("SD002", "missing, unknown or expired token; log in again", PlayerTexts.Expired)]
    [InlineData("SD500", "internal error", PlayerTexts.Internal)]
    [InlineData("SD006", "insufficient USDC balance", "Insufficient USDC balance.")]
    [InlineData("SD073", "the next day can be claimed in 3 hour(s)", "The next day can be claimed in 3 hour(s).")]
    [InlineData("SD001", "the amount must be more than the fee of 0.5 USDC.", "The amount must be more than the fee of 0.5 USDC.")]
    // The server names what is wrong, and the player reads exactly that: the asset's decimals, the seconds left.
    [InlineData("SD001", "more decimals than USDC has (6)", "More decimals than USDC has (6).")]
    [InlineData("SD007", "Potion Of Stamina is cooling down; cool-down: 58 s", "Potion Of Stamina is cooling down; cool-down: 58 s.")]
    [InlineData("SD001", "the amount takes \".\" as its decimal mark and no thousands separators, as in 1234.5",
        "The amount takes \".\" as its decimal mark and no thousands separators, as in 1234.5.")]
    [InlineData("SD001", "an e-mail address needs an @ between the name and the domain, as in name@example.com",
        "An e-mail address needs an @ between the name and the domain, as in name@example.com.")]
    [InlineData("SD001", "  ", PlayerTexts.Refused)]
    [InlineData(null, null, PlayerTexts.Refused)]
    public void A_refusal_reads_as_a_sentence_for_the_player(string? code, string? msg, string expected) =>
        Assert.Equal(expected, PlayerTexts.Refusal(code, msg));

    /// <summary>
    /// The single null stands for the whole reply, not for an empty code or message, so the player
    /// is told about the connection and not about a refusal.
    /// </summary>
    [Fact]
    public void No_reply_at_all_means_the_server_was_not_reached() =>
        Assert.Equal(PlayerTexts.Unreachable, PlayerTexts.Refusal(null));
}
