using System.Globalization;
using System.Text.RegularExpressions;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// What the play-to-earn screens tell the player when a call does not go through: the server's
/// refusals in the player's words, and the unreachable server.
/// </summary>
public static partial class PlayerTexts
{
    public const string Unreachable = "Can't reach the game server. Check your connection and try again.";
    public const string Expired = "Your session has ended. Open PLAY TO EARN again to sign back in.";
    public const string Internal = "Something went wrong on the game server. Please try again later.";
    public const string WrongWords = "Those words do not open a wallet. Check each word and their order.";
    public const string Refused = "The game server did not accept this. Please try again.";

    /// <summary>Added to a working line once a call is slow; {0} is the seconds it has been out.</summary>
    public const string StillWaiting = "Still waiting for the game server: {0} s.";

    /// <summary>A money call whose answer was lost; {0} is the try under way.</summary>
    public const string Checking =
        "The answer got lost on the way. Asking the game server whether it went through (try {0})... You may close this: History shows how it ends.";

    public const string CheckingCaption = "CHECKING...";

    /// <summary>A money call whose outcome the server did not tell while it was asked about: it is not asked again.</summary>
    public const string GaveUp =
        "The game server did not tell whether this went through, and the game has stopped asking. Look at History before you try again: it lists what went through.";

    /// <summary>History's line and the toast for such a call.</summary>
    public const string NotKnown = "not known whether it went through. History lists it once the game server answers, if it did.";

    /// <summary>The status line's button that opens History.</summary>
    public const string HistoryCaption = "HISTORY";

    /// <summary>What could not be read; the figure it stands for shows "-".</summary>
    public const string NotRead = "Could not reach the game server.";

    public const string BalanceUnknown = "Your balance could not be read yet. Press RETRY to read it again.";

    /// <summary>Shown for a figure that is not known (not read yet, or could not be read): never a 0 that is not one.</summary>
    public const string Unknown = "-";

    /// <summary>The words of the form fields the server names, as a player knows them.</summary>
    private static readonly Dictionary<string, string> FieldNames = new(StringComparer.Ordinal)
    {
        ["amount"] = "an amount",
        ["asset"] = "an asset",
        ["mnemonic"] = "your secret words",
        ["email"] = "your e-mail address",
        ["code"] = "the code from the e-mail",
        ["name"] = "a name",
        ["productId"] = "a product",
        ["to"] = "the address to send to",
    };

    /// <summary>The player's text for a refusal with <paramref name="code"/> and <paramref name="msg"/>; never the raw field talk.</summary>
    public static string Refusal(string? code, string? msg)
    {
        switch (code)
        {
            case "SD002": return Expired;
            case "SD500": return Internal;
        }
        if (string.IsNullOrWhiteSpace(msg)) return Refused;
        if (msg.Contains("mnemonic", StringComparison.OrdinalIgnoreCase)) return WrongWords;
        var field = FieldTalk().Match(msg);
        if (field.Success)
        {
            var name = FieldNames.GetValueOrDefault(field.Groups["name"].Value, "every field");
            return field.Groups["rule"].Value switch
            {
                "is required" => $"Please enter {name}.",
                var rule when rule.Contains("decimal number", StringComparison.Ordinal) => $"Please enter {name} as a number, such as 12.5.",
                "must be greater than zero" => $"Please enter {name} above zero.",
                _ => $"Please check {name}.",
            };
        }
        return Sentence(msg);
    }

    /// <summary>
    /// Why a read did not bring what it asked for: the server could not be reached, it refused, or it answered
    /// without it; said on a status line beside RETRY.
    /// </summary>
    public static string ReadFailure(NFT.API.IServerResult? result) => result switch
    {
        null => NotRead,
        { Succeeded: false } => Refusal(result),
        _ => Refused,
    };

    /// <summary><see cref="Refusal(string?, string?)"/> of a reply record.</summary>
    public static string Refusal(NFT.API.IServerResult? result) =>
        result == null ? Unreachable : Refusal(result.Code, result.Message);

    // The server's messages are readable lower-case clauses; a player reads a sentence.
    private static string Sentence(string msg)
    {
        var text = msg.Trim();
        text = char.ToUpper(text[0], CultureInfo.InvariantCulture) + text[1..];
        return text.EndsWith('.') || text.EndsWith('!') || text.EndsWith('?') ? text : text + ".";
    }

    [GeneratedRegex("^(?:field )?\"(?<name>[A-Za-z]+)\" (?<rule>.+)$")]
    private static partial Regex FieldTalk();
}
