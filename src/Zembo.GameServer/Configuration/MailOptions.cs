namespace Zembo.GameServer.Configuration;

internal sealed class MailOptions
{
    public const string Section = "Mail";

    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 587;
    public string SmtpUser { get; set; } = "";
    public string SmtpPassword { get; set; } = "";
    public string From { get; set; } = "noreply@zembo.local";

    public long CodeLifetimeSeconds { get; set; } = 600;

    /// <summary>Seconds one client waits before asking for another code for the same address.</summary>
    public long CooldownSeconds { get; set; } = 60;

    /// <summary>Codes one client may have sent within one hour: to one address, and to all addresses together.</summary>
    public int MaxPerAddressPerHour { get; set; } = 5;
    public int MaxPerClientPerHour { get; set; } = 10;
}
