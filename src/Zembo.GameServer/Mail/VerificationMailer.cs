/*
 * Delivers one verification code per call. Both option sets are read through their monitors on
 * each call, so a reloaded setting applies to the next mail. A configured SMTP host wins even when
 * development mode is on, and an SMTP failure goes to the caller rather than falling back to the
 * outbox.
 */
using System.Text.Json;
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Options;
using MimeKit;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;

namespace Zembo.GameServer.Mail;

/// <summary>
/// Sends verification codes: by SMTP when a host is configured, else, in development, as a line of
/// the outbox file in the data folder; with neither the call is refused.
/// </summary>
internal sealed class VerificationMailer(IOptionsMonitor<MailOptions> mail, IOptionsMonitor<DevOptions> dev, DataFolder folder, IClock clock)
{
    public const string OutboxFile = "mail-outbox.jsonl";
    /// <summary>
    /// Static, so appends from every instance in this process take turns on the one file.
    /// </summary>
    private static readonly Lock OutboxLock = new();

    /// <summary>
    /// Mirrors the branches of SendAsync: a delivery route added there must be added here too, or
    /// the two disagree.
    /// </summary>
    public bool CanSend => mail.CurrentValue.SmtpHost.Length > 0 || dev.CurrentValue.Enabled;

    public async Task SendAsync(string to, string code, string purpose, CancellationToken ct)
    {
        var options = mail.CurrentValue;
        var subject = "Your Zembo verification code";
        // Integer division drops the rest: 600 seconds read as 10 minutes, 90 as 1.
        var body = $"Your code is {code}. It is valid for {options.CodeLifetimeSeconds / 60} minutes. If you did not ask for it, ignore this mail.";
        if (options.SmtpHost.Length > 0)
        {
            using var message = new MimeMessage();
            message.From.Add(MailboxAddress.Parse(options.From));
            message.To.Add(MailboxAddress.Parse(to));
            message.Subject = subject;
            message.Body = new TextPart("plain") { Text = body };
            using var smtp = new SmtpClient();
            await smtp.ConnectAsync(options.SmtpHost, options.SmtpPort, SecureSocketOptions.StartTlsWhenAvailable, ct);
            // An empty user name means the server is used without logging in.
            if (options.SmtpUser.Length > 0) await smtp.AuthenticateAsync(options.SmtpUser, options.SmtpPassword, ct);
            await smtp.SendAsync(message, ct);
            await smtp.DisconnectAsync(true, ct);
            return;
        }
        if (!dev.CurrentValue.Enabled) throw new RefusalException(ResultCodes.Unavailable, "e-mail is not available on this server");
        var line = JsonSerializer.Serialize(new { time = clock.NowMs, to, purpose, subject, code, body }) + "\n";
        lock (OutboxLock) folder.Append(OutboxFile, line);
    }
}
