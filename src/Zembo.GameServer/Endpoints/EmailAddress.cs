using MimeKit;
using Zembo.GameServer.Api;

namespace Zembo.GameServer.Endpoints;

/// <summary>
/// The "email" field: a single plain mailbox at a domain with a dot (name@example.com), lower-cased so one address
/// cannot be bound twice in two spellings. A text that is not one is refused with what is wrong with it.
/// </summary>
internal static class EmailAddress
{
    private const string Example = "name@example.com";

    public static string Read(CallContext call)
    {
        var text = call.Fields.Required("email", 254);
        if (Problem(text) is { } problem) throw RefusalException.BadInput(problem);
        return text.ToLowerInvariant();
    }

    /// <summary>What is wrong with <paramref name="text"/> as an e-mail address, or null when nothing is.</summary>
    public static string? Problem(string text)
    {
        if (text.Any(char.IsWhiteSpace)) return "an e-mail address has no spaces";
        var at = text.Count(c => c == '@');
        if (at == 0) return $"an e-mail address needs an @ between the name and the domain, as in {Example}";
        if (at > 1) return $"an e-mail address has one @ only, as in {Example}";
        var split = text.IndexOf('@');
        if (split == 0) return $"an e-mail address needs a name before the @, as in {Example}";
        var domain = text[(split + 1)..];
        if (domain.Length == 0 || !domain.Contains('.') || domain.Split('.').Any(label => label.Length == 0 || label.StartsWith('-') || label.EndsWith('-')))
            return $"the part after the @ must be a domain such as example.com, as in {Example}";
        if (!MailboxAddress.TryParse(text, out var mailbox) || mailbox.Address != text)
            return $"this is not a valid e-mail address; it should look like {Example}";
        return null;
    }
}
