namespace Zembo.GameServer.Configuration;

/// <summary>
/// Where codes are mailed from, and the rules that keep them from being farmed: each counted per target
/// address whoever asks, so many requesters together get no more codes for one address than one does.
/// </summary>
internal sealed class MailOptions
{
    public const string Section = "Mail";

    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 587;
    public string SmtpUser { get; set; } = "";
    public string SmtpPassword { get; set; } = "";
    public string From { get; set; } = "noreply@zembo.local";

    public long CodeLifetimeSeconds { get; set; } = 300;

    /// <summary>Seconds between two codes for one address, whoever asks.</summary>
    public long CooldownSeconds { get; set; } = 60;

    /// <summary>Codes one address may be sent within one hour, whoever asks.</summary>
    public int MaxPerAddressPerHour { get; set; } = 5;

    /// <summary>Codes one client address may have sent within one hour, to all addresses together.</summary>
    public int MaxPerClientPerHour { get; set; } = 10;

    /// <summary>Codes of one address that are good at once: a new one ends the oldest past this.</summary>
    public int MaxLiveCodes { get; set; } = 2;

    /// <summary>Wrong guesses at one address, from all clients together, after which its live codes are ended.</summary>
    public int GuessesPerCode { get; set; } = 5;
}
